using Corvel;
using Corvel.Core;
using Tessaro;
using Platform.Meshes;
using Platform.Meshes.Shapes;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests.Slicing;

/// <summary>
/// The slicing game's play objects as the scene lays them out, without screens: a play controller, the XP counter,
/// a cutter with its blade, mesh holder, markers and slice point, and the level catalogue (created last, as in the
/// scene). Meshes are unit cubes resting on y = 0 at depth 0, so a blade at depth 0 halves them.
/// </summary>
internal sealed class CutterRig
{
    public Tessaro.Cutter Cutter = null!;
    public Base Blade = null!;
    public SceneObject Holder = null!;
    public Transform Left = null!, Right = null!, SlicePoint = null!;
    public readonly Material Skin = new(ShaderKind.Slicable, Color.White);
    public readonly Material Cap = new(ShaderKind.CutFace, new Color(1f, 0.9f, 0.6f));

    public static readonly Mesh Cube = MeshFactory.Cube(1f);

    public static LevelsSettings Levels(params int[] meshesPerLevel)
    {
        var settings = new LevelsSettings { levels = new LevelInfo[meshesPerLevel.Length] };
        for (int l = 0; l < meshesPerLevel.Length; l++)
        {
            var meshes = new MeshInfo[meshesPerLevel[l]];
            for (int i = 0; i < meshes.Length; i++) meshes[i] = new MeshInfo(Cube, Vector3.Zero);
            settings.levels[l] = new LevelInfo { meshes = meshes };
        }
        return settings;
    }

    public static CutterRig Build(SliceWorld world, LevelsSettings levels)
    {
        var rig = new CutterRig();
        world.Build(() =>
        {
            new SceneObject("Game Manager").AddComponent<Tessaro.GameManager>();
            new SceneObject("HP Manager").AddComponent<HPManager>();

            var blade = new SceneObject("Blade");
            blade.Transform.Position = new Vector3(0f, 1f, 0f);
            rig.Blade = blade.AddComponent<Base>();
            var point = SceneObject.Create("Slice Point", blade.Transform);
            point.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            point.Transform.LocalEulerAngles = new Vector3(270f, 0f, 0f);
            rig.SlicePoint = point.Transform;

            rig.Holder = new SceneObject("Mesh");
            rig.Holder.Transform.Position = new Vector3(0f, 0.5f, 0f);
            rig.Holder.AddComponent<MeshFilter>();
            rig.Holder.AddComponent<MeshRenderer>().SharedMaterial = rig.Skin;
            rig.Holder.AddComponent<Base>();

            rig.Left = new SceneObject("Left").Transform;
            rig.Left.Position = new Vector3(0f, 3f, 2.5f);
            rig.Right = new SceneObject("Right").Transform;
            rig.Right.Position = new Vector3(0f, 3f, -2.5f);

            var cutter = new SceneObject("Cutter").AddComponent<Tessaro.Cutter>();
            cutter.cutter = rig.Blade;
            cutter.minCutterLocalPosZ = -1f;
            cutter.maxCutterLocalPosZ = 1f;
            cutter.objectToSlice = rig.Holder;
            cutter.objectToSliceMinLocalPosZ = 0f;
            cutter.objectToSliceMaxLocalPosZ = 0f;
            cutter.slicedObjectLeftPos = rig.Left;
            cutter.slicedObjectRightPos = rig.Right;
            cutter.slicePoint = rig.SlicePoint;
            cutter.material = rig.Cap;
            rig.Cutter = cutter;

            var manager = new SceneObject("Levels").AddComponent<LevelsManager>();
            manager.levels = levels;
            manager.randomMeshes = [Cube];
        });
        return rig;
    }

    /// <summary>What a scene load does: a reset through the play controller.</summary>
    public void Load() => Events.SceneLoaded.Call();

    /// <summary>A release on the touch pad.</summary>
    public void Release() => Events.PointerUp.Call();

    public float BladeZ
    {
        get => Blade.Transform.LocalPosition.Z;
        set { var p = Blade.Transform.LocalPosition; p.Z = value; Blade.Transform.LocalPosition = p; }
    }
}
