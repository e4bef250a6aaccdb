/*
 * Builds a complete picture-reveal scene in code, so that tests can run the real components
 * without scene files. The constructor registers the picture, applies the preferences, registers
 * scene 0 and then builds, and Create makes the objects, wires them together and hands the game to
 * the test's configure callback. Nothing is stepped here: the level loads in the test's first
 * step. The public fields point at the objects of the latest Create, so after a reload they must
 * be read again.
 */
using Platform.Animation;
using Platform.Assets;
using Platform.Controls;
using Platform.Meshes.Shapes;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.PictureReveal;

/// <summary>
/// A small picture-reveal scene for one test: the controller with its pools, templates, hint, panel and effect, the
/// steering point, the blade and a presenter, all at the places the game expects. Build it, then step frames.
/// </summary>
internal sealed class RevealRig : IDisposable
{
    /// <summary>
    /// Owned by the rig and disposed with it.
    /// </summary>
    public readonly TestWorld World;
    public GameManager Game = null!;
    public Cutter Cutter = null!;
    public CutFellowManager Steer = null!;
    public VariableJoystick Joystick = null!;
    public Xiaop Presenter = null!;
    public Fellow Fellow = null!;
    public CameraOffset Offset = null!;
    public Transform GrassPool = null!, CabianPool = null!, DiPool = null!, Frame = null!, Point = null!;
    public SceneObject Tip = null!, WinPanel = null!, Part = null!, TopUI = null!;
    public UIText LevelText = null!;
    public Material CutFaces = null!;

    /// <param name="reloads">The next level reloads this same scene, as the game's does; otherwise scene 0 loads nothing.</param>
    /// <param name="keepTemplates">
    /// The block templates are made once and kept across loads, as the game keeps its own; otherwise each load makes
    /// its own.
    /// </param>
    public RevealRig(Texture? picture = null, string path = "Texs/tu1", Action<GameManager>? configure = null,
        Action<PreferenceStore>? prefs = null, float frameTime = 1f / 60f, bool reloads = false, bool keepTemplates = false)
    {
        World = new TestWorld(frameTime: frameTime);
        // Without a picture nothing is registered, which is how tests get a level whose picture is
        // missing.
        if (picture != null) World.Engine.Resources.Register(path, picture);
        // Must come before the build, because the game reads and stores its level keys while the
        // scene is being created.
        prefs?.Invoke(World.Engine.Prefs);
        // Must be set before the build, because Create asks Template for the blocks and Template
        // reads it.
        this.keepTemplates = keepTemplates;
        // With reloads on, loading scene 0 runs Create again with the same configure callback, so
        // a test's settings hold for the next level too.
        if (reloads) World.Engine.Scenes.Register(0, "reveal", _ => Create(configure));
        else World.Engine.Scenes.Register(0, "reveal", static _ => { });
        World.Build(() => Create(configure));
    }

    private readonly bool keepTemplates;
    /// <summary>
    /// Stay null until the first Create with keepTemplates, and then keep the same two templates
    /// for later loads.
    /// </summary>
    private SceneObject? keptBlock, keptCover;

    /// <summary>
    /// The kept template is passed by reference, so the first call fills the field and later calls
    /// return that same object.
    /// </summary>
    private SceneObject Template(ref SceneObject? kept, string name)
    {
        if (!keepTemplates) return Block(name);
        if (kept == null)
        {
            kept = Block(name);
            // Without this the load would destroy the template, and the field would hand a dead
            // object to the next scene.
            kept.KeepAcrossLoads();
        }
        return kept;
    }

    public Engine Engine => World.Engine;
    /// <summary>
    /// The game's own list, not a copy: clearing it in a test changes the game's state.
    /// </summary>
    public List<SceneObject> Blocks => Game.levelspawn;

    /// <summary>
    /// Each part is created before the component that refers to it, and the game manager comes last
    /// because it refers to nearly everything else.
    /// </summary>
    private void Create(Action<GameManager>? configure)
    {
        var field = new SceneObject("Field").Transform;
        GrassPool = SceneObject.Create("Grass Pool", field).Transform;
        CabianPool = SceneObject.Create("Cabian Pool", field).Transform;
        DiPool = new SceneObject("Di Pool").Transform;
        Frame = new SceneObject("Frame").Transform;
        Frame.Position = new Vector3(182f, -4f, 6f);
        var sp = new SceneObject("Sp").Transform;

        var stick = new SceneObject("Joystick");
        Joystick = stick.AddComponent<VariableJoystick>();
        var pointObject = new SceneObject("Cut Fellow");
        Point = pointObject.Transform;
        Point.Position = new Vector3(177.8f, 1.3f, 6f);
        Steer = pointObject.AddComponent<CutFellowManager>();
        Steer.speed = 4f;
        Steer.joystick = Joystick;

        var aim = new SceneObject("Aim").Transform;
        aim.Position = new Vector3(181f, 1.3f, 6f);
        var blade = new SceneObject("Blade");
        // Far from the field, so that the blade touches no grass until a test places it with
        // AimAt.
        blade.Transform.Position = new Vector3(-50f, 1.3f, 6f);
        var body = blade.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the blade stays where a test puts it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = blade.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.7f, 0.7f, 0.04f);
        trigger.IsTrigger = true;
        var slicePoints = SceneObject.Create("Slice Point", blade.Transform).Transform;
        Cutter = blade.AddComponent<Cutter>();
        Cutter.slicePoints = slicePoints;
        Cutter.tar = new SceneObject("Far Target").Transform;
        Cutter.tar.Position = new Vector3(0f, -50f, -50f);
        Cutter.tar2 = aim;
        // The same transform as tar, so moving the target also moves what the blade looks at.
        Cutter.lookat = Cutter.tar;
        Cutter.diPool = DiPool;
        Cutter.xiangkuang = Frame;
        Cutter.sp = sp;
        CutFaces = new Material(ShaderKind.CutFace, new Color(0.9f, 0.95f, 0.6f));
        Cutter.mat = CutFaces;

        var presenter = new SceneObject("Xiaop");
        // Three units behind the point, the distance the presenter keeps, so it starts at rest: 9
        // - 6 - 3 = 0.
        presenter.Transform.Position = new Vector3(176.9f, 0f, 9f);
        presenter.AddComponent<CharacterAnimator>();
        var pivotObject = SceneObject.Create("Cut Machine", presenter.Transform);
        var pivot = pivotObject.Transform;
        pivot.LocalPosition = new Vector3(0.16f, 1f, 0.3f);
        Presenter = presenter.AddComponent<Xiaop>();
        Presenter.cutMachine = pivot;
        Presenter.cutMachineObj = pivotObject;
        Presenter.modelMachine = SceneObject.Create("Model", pivot).Transform;
        Presenter.handposL = SceneObject.Create("Hand L", pivot).Transform;
        Presenter.handposR = SceneObject.Create("Hand R", pivot).Transform;
        Presenter.lookatpos = Point;
        Presenter.curFellow = pointObject;

        var cameraObject = new SceneObject("Camera");
        cameraObject.AddComponent<Camera>();
        Offset = cameraObject.AddComponent<CameraOffset>();

        var canvas = new SceneObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        TopUI = SceneObject.Create("Top UI", canvas.Transform, ui: true);
        LevelText = SceneObject.Create("Level", TopUI.Transform, ui: true).AddComponent<UIText>();
        Tip = SceneObject.Create("Tip", canvas.Transform, ui: true);
        // Hidden at the start, as are the win panel and the effect, so a test that finds one
        // active knows the game switched it on.
        Tip.SetActive(false);
        WinPanel = SceneObject.Create("Win Panel", canvas.Transform, ui: true);
        WinPanel.SetActive(false);
        Part = new SceneObject("Part");
        Part.AddComponent<ParticleBurst>();
        Part.SetActive(false);

        var manager = new SceneObject("Game Manager");
        Fellow = manager.AddComponent<Fellow>();
        Fellow.offsetcam = Offset;
        Game = manager.AddComponent<GameManager>();
        Game.grassPool = GrassPool;
        Game.cabianPool = CabianPool;
        Game.g1 = new SceneObject("G1").Transform;
        Game.g1.Position = new Vector3(175f, 6f, 7f);
        Game.g2 = new SceneObject("G2").Transform;
        Game.g2.Position = new Vector3(175f, 3f, 5f);
        Game.tip = Tip;
        Game.winPanel = WinPanel;
        Game.part = Part;
        Game.topUI = TopUI;
        Game.fellow = pointObject;
        Game.camFellow = new SceneObject("Cam Fellow");
        Game.camFellow.Transform.Position = new Vector3(178f, 4.6f, 6.5f);
        Game.cubeTemplate = Template(ref keptBlock, "Grass");
        Game.cubeTemplate2 = Template(ref keptCover, "Grass Cover");
        Game.levelText = LevelText;
        Game.xiaop = Presenter;
        Game.cutter = Cutter;
        Game.cutFellowManager = Steer;
        Game.spriteRenderer = new SceneObject("Sprite").AddComponent<SpriteDisplay>();
        Game.spriteRendererCenter = new SceneObject("Sprite Center").AddComponent<SpriteDisplay>();
        // Runs after the wiring, so a test can replace anything set above, and before the first
        // step, so its settings reach the level load.
        configure?.Invoke(Game);
    }

    /// <summary>A grass block template as the scene has it: a cube with a grass material, a collider, the tag, the colour hook.</summary>
    public static SceneObject Block(string name)
    {
        // Shared by both kinds of block, which differ in name here; tests tell covers from grass
        // by the word Cover in it.
        var o = SceneObject.CreateTemplate(name);
        o.Tag = "Grass";
        o.Transform.LocalScale = new Vector3(0.1f, 0.4f, 0.1f);
        o.AddComponent<MeshFilter>().Mesh = MeshFactory.Cube();
        var renderer = o.AddComponent<MeshRenderer>();
        // Tests compare a spawned block's material with this one to see that the block was given
        // its own.
        renderer.SharedMaterial = new Material(ShaderKind.GrassBlock, new Color(0.3f, 0.7f, 0.3f));
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        // The hook needs the renderer handed to it, so the renderer is made first.
        o.AddComponent<Grass>().meshRenderer = renderer;
        return o;
    }

    /// <summary>A picture whose every pixel comes from <paramref name="pixel"/> (x, y from the bottom-left).</summary>
    public static Texture Picture(int width, int height, Func<int, int, Color> pixel)
    {
        var t = new Texture(width, height);
        // Rows run from the bottom up, so y = 0 is the lowest row, the one planted first.
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            t.SetPixel(x, y, pixel(x, y));
        return t;
    }

    /// <summary>
    /// Alpha is 1 throughout, so every sample passes the opacity test and the block count equals
    /// rows x columns. Red and green rise across the picture and stay below 1: in 100 pixels, x =
    /// 50 gives 0.5.
    /// </summary>
    public static Texture Opaque(int width, int height) => Picture(width, height, (x, y) => new Color(x / (float)width, y / (float)height, 0.5f, 1f));

    /// <summary>Puts the blade, facing the wall, so that its cutting plane runs through <paramref name="block"/>.</summary>
    public void AimAt(SceneObject block)
    {
        var p = block.Transform.Position;
        // The target goes to the block along with the blade; left at its far place it would still
        // be what the blade looks at.
        Cutter.tar!.Position = p;
        Cutter.Transform.Position = p;
        // Looking along +X turns the blade's thin side, its local z, towards the wall.
        Cutter.Transform.LookAt(p + Vector3.UnitX, Vector3.UnitY);
    }

    /// <summary>Starts the level with one touch (the opening tour off) and lets go.</summary>
    public void Touch()
    {
        // The press needs a frame of its own: fed together with the release, it would be replaced
        // before the game saw it.
        Engine.Input.Feed(true, new Vector2(360f, 300f), default);
        World.Step();
        // The release is only fed in here; the game sees it in the caller's next step.
        Engine.Input.Feed(false, new Vector2(360f, 300f), default);
    }

    public void Dispose() => World.Dispose();
}
