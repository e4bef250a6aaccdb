/*
 * Assembles the scene objects that move during play and wires their components together.
 * SteeringPoint makes the object the joystick drives; Blade and Presenter take a point's
 * transform, so that point must exist first. Both hand the transform itself to their components,
 * which can then read its current position, while Blade also copies its height and depth for the
 * starting pose. The class keeps no state, and every call creates new objects.
 */
using Platform.Animation;
using Platform.Controls;
using Platform.Meshes.Shapes;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Reveal;

/// <summary>The moving parts of the picture-reveal scene: the steering point, the blade and the presenter with the trimmer.</summary>
internal static class RevealCast
{
    /// <summary>The steering point, turned so that joystick up moves it up the screen and right moves it right.</summary>
    public static CutFellowManager SteeringPoint(VariableJoystick joystick)
    {
        var o = new SceneObject("Cut Fellow");
        o.Transform.Position = RevealLayout.PointStart;
        // Its own +z is screen right (world -z) and its own -x is screen up (world +y).
        o.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitZ, -Vector3.UnitX);
        var steer = o.AddComponent<CutFellowManager>();
        steer.speed = 4f;
        steer.joystick = joystick;
        steer.canCut = false;
        return steer;
    }

    /// <summary>The blade: an invisible trigger at the cutting plane, following the steering point and facing the wall.</summary>
    public static Cutter Blade(Transform point, Material cutFaces)
    {
        var aim = new SceneObject("Blade Aim").Transform;
        // The aim shares the blade's y and z and differs only in x, so the blade starts out
        // looking straight along the world x axis.
        aim.Position = new Vector3(RevealLayout.AimX, point.Position.Y, point.Position.Z);

        var o = new SceneObject("Blade");
        o.Transform.Position = new Vector3(RevealLayout.CutX, point.Position.Y, point.Position.Z);
        // LookAt works from the current position, so the blade has to be placed first.
        o.Transform.LookAt(aim.Position, Vector3.UnitY);
        var body = o.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body is moved by code and not by forces, so it
        // neither falls nor gets pushed.
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = o.AddComponent<BoxCollider>();
        // Sizes are in the blade's own axes: its z points along world x, so the thickness is
        // measured through the wall and the square lies flat against it.
        trigger.Size = new Vector3(RevealLayout.BladeSize, RevealLayout.BladeSize, RevealLayout.BladeThickness);
        trigger.IsTrigger = true;
        // As a child of the blade, the slicing plane moves and turns with it.
        var plane = SceneObject.Create("Slice Point", o.Transform).Transform;

        var cutter = o.AddComponent<Cutter>();
        cutter.slicePoints = plane;
        cutter.tar = point;
        cutter.tar2 = aim;
        cutter.lookat = point;
        cutter.mat = cutFaces;
        return cutter;
    }

    /// <summary>The presenter with the trimmer in its hands; the machine aims at the steering point and telescopes.</summary>
    public static Xiaop Presenter(Transform point)
    {
        var o = new SceneObject("Xiaop");
        o.Transform.Position = RevealLayout.PresenterStart;
        o.Transform.LocalEulerAngles = new Vector3(0f, -240f, 0f);
        HumanoidBuilder.Build(o, new HumanoidLook
        {
            Shirt = new Color(1f, 0.52f, 0.32f),
            Trousers = new Color(0.22f, 0.42f, 0.7f),
            Shoes = new Color(0.98f, 0.86f, 0.3f),
            Hair = new Color(0.3f, 0.18f, 0.1f),
        });

        // Everything of the machine hangs under this pivot, so turning the pivot swings shaft,
        // head and hand holds as one.
        var pivotObject = SceneObject.Create("Cut Machine", o.Transform);
        var pivot = pivotObject.Transform;
        pivot.LocalPosition = RevealLayout.PivotOnPresenter;
        pivotObject.AddComponent<CutMachine>().cutFellow = point;

        var cube = RevealWorld.Cube;
        var grip = RevealLook.Lit(RevealLook.MachineGrip);
        var model = SceneObject.Create("Machine Model", pivot).Transform;
        model.LocalPosition = new Vector3(0f, 0f, 2f);
        var head = SceneObject.Create("Machine Head", model).Transform;
        // The head starts 2 + ModelReach in front of the pivot, and sliding the model along z
        // carries it nearer or farther.
        head.LocalPosition = new Vector3(0f, 0f, RevealLayout.ModelReach);
        RevealWorld.Shape("Motor", head, MeshFactory.RoundedBox(), RevealLook.Lit(RevealLook.MachineBody), new Vector3(0f, 0f, -0.12f), new Vector3(0.2f, 0.2f, 0.3f));
        RevealWorld.Shape("Guard", head, cube, RevealLook.Lit(RevealLook.MachineBody), new Vector3(0f, 0.18f, 0.02f), new Vector3(0.5f, 0.05f, 0.12f));
        // The spinning parts need an object of their own because TrimmerHead overwrites its world
        // rotation each frame; the motor and guard, as siblings, keep the shaft's angle.
        var spinner = SceneObject.Create("Line", head);
        spinner.AddComponent<TrimmerHead>();
        var lineMat = RevealLook.Lit(RevealLook.Line);
        RevealWorld.Shape("Hub", spinner.Transform, MeshFactory.UvSphere(0.5f, 16, 8), grip, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.1f));
        // The two crossed strings and the faint disc span BladeSize, the same width as the blade's
        // trigger, so the trimmer looks as wide as it cuts.
        RevealWorld.Shape("String", spinner.Transform, cube, lineMat, Vector3.Zero, new Vector3(RevealLayout.BladeSize, 0.025f, 0.025f));
        RevealWorld.Shape("String", spinner.Transform, cube, lineMat, Vector3.Zero, new Vector3(0.025f, RevealLayout.BladeSize, 0.025f));
        RevealWorld.Shape("Blur", spinner.Transform, MeshFactory.UvSphere(0.5f, 24, 6), RevealLook.Lit(RevealLook.Line.WithAlpha(0.22f)),
            Vector3.Zero, new Vector3(RevealLayout.BladeSize, RevealLayout.BladeSize, 0.01f));

        var shaft = RevealWorld.Shape("Shaft", pivot, cube, RevealLook.Lit(RevealLook.MachineShaft), Vector3.Zero, Vector3.One);
        // Telescope measures from its parent, so the shaft must sit directly under the pivot. It
        // replaces the position and scale given above on each late update: with the head 3 units
        // out, the shaft is 3 long and centred at 1.5.
        shaft.AddComponent<Telescope>().head = head;
        RevealWorld.Shape("Grip", pivot, cube, grip, new Vector3(0f, 0f, 0.4f), new Vector3(0.085f, 0.085f, 0.5f));
        RevealWorld.Shape("Handle", pivot, cube, grip, new Vector3(0f, 0.09f, 0.55f), new Vector3(0.3f, 0.04f, 0.04f));
        // The hand holds belong to the pivot and not to the model, so they stay at 0.22 and 0.55
        // along the shaft while the head slides.
        var left = SceneObject.Create("Hand L", pivot).Transform;
        left.LocalPosition = new Vector3(0f, 0f, 0.22f);
        var right = SceneObject.Create("Hand R", pivot).Transform;
        right.LocalPosition = new Vector3(0f, 0f, 0.55f);

        // This comes last because its fields refer to the hands, pivot and model built above.
        var x = o.AddComponent<Xiaop>();
        x.handposL = left;
        x.handposR = right;
        x.lookatpos = point;
        x.cutMachine = pivot;
        x.modelMachine = model;
        x.curFellow = point.SceneObject;
        x.cutMachineObj = pivotObject;
        return x;
    }
}
