using Content.Reveal;
using Platform.Controls;
using Platform.Rendering;
using Platform.Scene;

namespace Content;

/// <summary>
/// Scene 0: the picture-reveal game. A wall of grass near world x 178 is seen along +x from a camera in front of it;
/// the presenter stands on the lawn at the screen-left side holding the trimmer, the photo frame waits below the
/// ground behind the wall, and the interface shows the level, the start hint, the joystick and the win panel.
/// </summary>
public static class RevealScene
{
    /// <summary>Highest picture number of each mode.</summary>
    public const int NormalPictures = 12, AlternatePictures = 6;

    public static void Build(Engine engine)
    {
        // The player's own pictures play in the normal mode's layout; the alternate mode is the game's own set.
        var ownPictures = MyPicturesParts.Choose(engine);
        bool alternate = ownPictures == null && SceneCatalog.Settings.AlternatePictures;

        RevealWorld.Surroundings();

        var joystickObject = new SceneObject("Joystick");
        var joystick = joystickObject.AddComponent<VariableJoystick>();
        joystick.Mode = JoystickMode.Floating;
        joystick.RadiusFraction = 0.12f;
        joystick.DeadZone = 0.05f;

        var steer = RevealCast.SteeringPoint(joystick);
        var point = steer.Transform;
        var cutFaces = RevealWorld.KeptCutFaces(engine);
        var cutter = RevealCast.Blade(point, cutFaces);
        var presenter = RevealCast.Presenter(point);

        var field = new SceneObject("Field").Transform;
        field.Position = new Vector3(RevealLayout.CutX - 0.1f, 2f, RevealLayout.FieldMaxZ);
        var grassPool = SceneObject.Create("Grass Pool", field).Transform;
        var cabianPool = SceneObject.Create("Cabian Pool", field).Transform;
        var surprise = SceneObject.Create("Surprise", field);
        surprise.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var backdrop = surprise.AddComponent<SpriteDisplay>();
        backdrop.SortingOrder = -1;

        var diPool = new SceneObject("Di Pool").Transform;
        diPool.Position = new Vector3(RevealLayout.CutX, RevealLayout.FieldCentreY, RevealLayout.FieldCentreZ);
        var (frame, framed) = RevealWorld.PhotoFrame();
        cutter.diPool = diPool;
        cutter.xiangkuang = frame;
        cutter.sp = framed.Transform;

        var camFellow = new SceneObject("Cam Fellow");
        camFellow.Transform.Position = RevealLayout.CameraTarget;
        var g1 = new SceneObject("G1").Transform;
        g1.Position = RevealLayout.TourStart;
        var g2 = new SceneObject("G2").Transform;
        g2.Position = RevealLayout.TourEnd;

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = RevealLayout.CameraFieldOfView;
        camera.Background = RevealLook.SkyBottom;
        camera.FarClip = 600f;
        cameraObject.Transform.Position = RevealLayout.CameraTarget + RevealLayout.CameraFollowOffset;
        cameraObject.Transform.EulerAngles = new Vector3(RevealLayout.CameraPitch, 90f, 0f);
        var rig = cameraObject.AddComponent<CameraRig>();
        rig.Target = camFellow.Transform;
        rig.FollowOffset = RevealLayout.CameraFollowOffset;
        rig.Damping = 0.25f;
        var offset = cameraObject.AddComponent<CameraOffset>();

        var part = RevealWorld.Confetti();
        var ui = RevealInterface.Build(joystick);
        // Before the options, which give every button built so far its click.
        MyPicturesParts.Build((RectTransform)ui.Canvas.Transform, ownPictures);
        // Before the options, which give every earlier button of the scene its click sound.
        Screens.PlayKeys.AddTo();
        RevealExtras.BuildOptions(engine);
        AnalyticsSceneObjects.AddTo(engine);
        DebugPanel.AddTo(engine);

        var managerObject = new SceneObject("Game Manager");
        var fellowFunc = managerObject.AddComponent<Fellow>();
        fellowFunc.offsetcam = offset;
        var game = managerObject.AddComponent<GameManager>();
        game.开局锁定美女 = true;
        game.切割放大 = true;
        game.擦边图 = alternate;
        game.边长 = 50;
        game.maxLevel = alternate ? AlternatePictures : NormalPictures;
        game.myPictures = ownPictures;
        game.grassPool = grassPool;
        game.cabianPool = cabianPool;
        game.g1 = g1;
        game.g2 = g2;
        game.tip = ui.Tip;
        game.winPanel = ui.WinPanel;
        game.part = part;
        game.topUI = ui.TopUI;
        game.fellow = steer.SceneObject;
        game.camFellow = camFellow;
        game.cubeTemplate = RevealWorld.KeptGrassTemplate(engine, "Grass", RevealLayout.BlockDepth);
        game.cubeTemplate2 = RevealWorld.KeptGrassTemplate(engine, "Grass Cover", RevealLayout.BlockDepth);
        game.levelText = ui.LevelText;
        game.xiaop = presenter;
        game.cutter = cutter;
        game.cutFellowManager = steer;
        game.spriteRenderer = framed;
        game.spriteRendererCenter = backdrop;
        ui.NextButton.OnClick.AddListener(game.NextLevel);
        ui.Progress.game = game;
        ui.WinPanel.AddComponent<WinChime>();

        // Created after the controller, so it fits the field right after the controller has built it.
        var layout = new SceneObject("Field Layout").AddComponent<FieldLayout>();
        layout.game = game;
        layout.field = field;
        layout.diPool = diPool;
        layout.backdrop = backdrop;
        layout.framed = framed;
    }
}
