using Content.Screens;
using Content.Slicing;
using Corvel;
using Tessaro;
using Tessaro.UI;
using Platform.Audio;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Content;

/// <summary>
/// Scene 1: the slicing game, seen along +x (screen right is world -z). Meshes rest on a board whose top is y = 0;
/// the cleaver parks at (0, 1, 0), plays at height 2 and strikes down to the board.
/// </summary>
public static class SliceScene
{
    public const string LevelsPath = "Slicing/Levels";

    public static void Build(Engine engine)
    {
        var materials = new SlicingMaterials();
        SlicingMeshes.RegisterAll(engine);

        AnalyticsSceneObjects.AddTo(engine);
        DebugPanel.AddTo(engine);

        BuildCamera(materials);
        BuildLight();
        SliceProps.Board(materials);

        var blade = SliceProps.Cleaver(materials);
        blade.Root.Transform.Position = new Vector3(0f, 1f, 0f);
        var bladeBase = blade.Root.AddComponent<Base>();

        var holder = new SceneObject("Object To Slice");
        holder.Transform.Position = new Vector3(0f, 0.5f, 0f);
        holder.AddComponent<MeshFilter>();
        holder.AddComponent<MeshRenderer>().SharedMaterial = materials.Slicable;
        holder.AddComponent<Base>();
        holder.SetActive(false);

        // The left marker sits at larger z (screen left), the right one at smaller z, both past the board's edges.
        var leftMarker = new SceneObject("Sliced Object Left Pos");
        leftMarker.Transform.Position = new Vector3(0.2f, 0.5f, 2.7f);
        var rightMarker = new SceneObject("Sliced Object Right Pos");
        rightMarker.Transform.Position = new Vector3(0.2f, 0.5f, -2.7f);

        var feed = new SceneObject("Slicable Material").AddComponent<SlicableObjectMaterial>();
        feed.material = materials.Slicable;
        feed.firstPoint = leftMarker.Transform;
        feed.secondPoint = rightMarker.Transform;

        var sound = new SceneObject("Sound Manager");
        var source = sound.AddComponent<AudioSource>();
        source.Volume = 0.9f;
        var soundManager = sound.AddComponent<SoundManager>();
        soundManager.source = source;
        soundManager.sliceClip = SliceSounds.Slice();

        BuildTouchpad();
        var cueSource = sound.AddComponent<AudioSource>();
        cueSource.Volume = 0.9f;
        // This scene has no options panel: the mute key mutes its effects directly.
        PlayKeys.AddTo(source, cueSource);

        new SceneObject("Target Frame Rate").AddComponent<TargetFrameRate>().targetFrameRate = 60;
        new SceneObject("Game Manager").AddComponent<Tessaro.GameManager>();
        new SceneObject("HP Manager").AddComponent<HPManager>();

        var cutter = new SceneObject("Cutter").AddComponent<Tessaro.Cutter>();
        cutter.cutter = bladeBase;
        cutter.minCutterLocalPosZ = -1.25f;
        cutter.maxCutterLocalPosZ = 1.25f;
        cutter.objectToSlice = holder;
        cutter.objectToSliceMinLocalPosZ = -0.55f;
        cutter.objectToSliceMaxLocalPosZ = 0.55f;
        cutter.slicedObjectLeftPos = leftMarker.Transform;
        cutter.slicedObjectRightPos = rightMarker.Transform;
        cutter.slicePoint = blade.SlicePoint;
        cutter.material = materials.CutFace;
        cutter.OnValidate();
        MissCue.Build(cutter, cueSource);

        // The screens subscribe before the level catalogue, so on a reset the catalogue (newest first) loads the
        // level before the start screen reads its number.
        SliceScreens.Build(engine);

        var levels = new SceneObject("Levels Manager").AddComponent<LevelsManager>();
        levels.levels = LoadLevels(engine);
        levels.minRandomMeshes = 4;
        levels.maxRandomMeshes = 5;
        levels.randomMeshes = SlicingMeshes.Pool(engine);
        levels.OnValidate();
    }

    private static void BuildCamera(SlicingMaterials materials)
    {
        var o = new SceneObject("Main Camera");
        var camera = o.AddComponent<Camera>();
        camera.Background = new Color(0.45f, 0.62f, 0.98f);
        camera.FarClip = 100f;
        var main = o.AddComponent<CameraMain>();
        main.startState = Pose(new Vector3(-7.5f, 5.2f, 4.2f), new Vector3(0f, 1.2f, 0f), 50f, 0.8f, Ease.InOutSine);
        main.gameState = Pose(new Vector3(-5.3f, 3.6f, 2.6f), new Vector3(0f, 1.25f, -0.1f), 50f, 0.7f, Ease.InOutSine);
        main.finishState = Pose(new Vector3(-4.2f, 3.9f, 6.6f), new Vector3(-0.5f, 1.4f, 0f), 52f, 1f, Ease.InOutQuad);

        var backdrop = SliceProps.Backdrop(o.Transform, materials.Background);
        var gradient = backdrop.AddComponent<GradientColorChange>();
        gradient.material = materials.Background;
        gradient.changeColorSpeed = 4f;
        var stops = SlicingMaterials.BackgroundStops;
        gradient.colors = new GradientColorChange.Gradient[stops.Length];
        for (int i = 0; i < stops.Length; i++) gradient.colors[i] = new GradientColorChange.Gradient(stops[i].top, stops[i].bottom);
    }

    /// <summary>A pose looking from <paramref name="eye"/> at <paramref name="target"/>.</summary>
    private static CameraState Pose(Vector3 eye, Vector3 target, float fov, float duration, Ease ease) => new()
    {
        position = eye,
        rotation = Mathx.ToEuler(Mathx.LookRotation(target - eye, Vector3.UnitY)),
        fov = fov,
        duration = duration,
        ease = ease,
    };

    private static void BuildLight()
    {
        // Warm sun from the upper left behind the viewer, cool fill: meshes read as solid from the camera side.
        var o = new SceneObject("Sun");
        o.Transform.EulerAngles = new Vector3(50f, 135f, 0f);
        var light = o.AddComponent<Light>();
        light.Color = new Color(1f, 0.92f, 0.78f);
        light.Intensity = 1.1f;
        light.Ambient = new Color(0.5f, 0.53f, 0.62f);
    }

    private static void BuildTouchpad()
    {
        var events = new SceneObject("Event System");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInput>();

        // Its own canvas, drawn under every screen, so screens that take touches sit above the pad.
        var canvasObject = new SceneObject("Touchpad Canvas", ui: true);
        canvasObject.AddComponent<Canvas>().SortingOrder = -100;
        var pad = SceneObject.Create("Touchpad", canvasObject.Transform, ui: true);
        var rect = (RectTransform)pad.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var image = pad.AddComponent<UIImage>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        image.RaycastTarget = true;
        pad.AddComponent<Touchpad>().sensitivity = 3f;
    }

    /// <summary>The designed levels, relabelled as the editor keeps them; a missing asset leaves only generated levels.</summary>
    private static LevelsSettings? LoadLevels(Engine engine)
    {
        var asset = engine.Resources.Load<LevelsSettings>(LevelsPath);
        if (asset == null)
        {
            engine.Log.Warning($"The levels asset {LevelsPath} is missing or unreadable: every level is generated.");
            return null;
        }
        asset.levels = PlayableLevels(asset.levels, engine.Log);
        asset.OnValidate();
        return asset;
    }

    /// <summary>
    /// The designed levels that can be played: a mesh slot without a known mesh would leave the level waiting for a
    /// cut that can never happen, and a level without slots would end before it starts, so both are left out.
    /// </summary>
    private static LevelInfo[] PlayableLevels(LevelInfo?[]? levels, LogService log)
    {
        if (levels == null) return Array.Empty<LevelInfo>();
        var playable = new List<LevelInfo>(levels.Length);
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            MeshInfo?[] slots = level?.meshes ?? Array.Empty<MeshInfo>();
            int known = 0;
            foreach (var slot in slots) if (slot?.mesh != null) known++;
            if (known == 0)
            {
                log.Warning($"Level {i + 1} of {LevelsPath} has no mesh that can be sliced; it is left out.");
                continue;
            }
            if (known < slots.Length)
            {
                log.Warning($"Level {i + 1} of {LevelsPath}: {slots.Length - known} of its {slots.Length} mesh slots have no known mesh; they are left out.");
                var kept = new MeshInfo[known];
                int k = 0;
                foreach (var slot in slots) if (slot?.mesh != null) kept[k++] = slot;
                level!.meshes = kept;
            }
            playable.Add(level!);
        }
        return playable.ToArray();
    }
}
