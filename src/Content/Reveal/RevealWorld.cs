using Platform.Meshes;
using Platform.Meshes.Shapes;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Reveal;

/// <summary>The 3D part of the picture-reveal scene, built as an author would place it in an editor.</summary>
public static class RevealWorld
{
    public static Mesh Cube { get; } = MeshFactory.Cube();
    private static readonly Mesh Ball = MeshFactory.UvSphere(0.5f, 24, 12);
    // Bushes and clouds are small and soft on screen: a coarser ball looks the same with a third of the triangles
    // (the renderer on a software driver is bound by the triangles it transforms).
    private static readonly Mesh SmallBall = MeshFactory.UvSphere(0.5f, 12, 8);

    /// <summary>A shape under <paramref name="parent"/> at a local pose.</summary>
    public static SceneObject Shape(string name, Transform? parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var o = SceneObject.Create(name, parent);
        var t = o.Transform;
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    public static void Surroundings()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.84f);
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.52f, 0.58f, 0.72f);
        sun.Transform.LookAt(new Vector3(0.75f, -0.55f, -0.35f));

        var sky = new Material(ShaderKind.BackgroundGradient, Color.White);
        sky.SetColor(ShaderProperty.ColorTop, RevealLook.SkyTop);
        sky.SetColor(ShaderProperty.ColorBot, RevealLook.SkyBottom);
        Shape("Sky", null, Cube, sky, new Vector3(260f, 20f, 6f), Vector3.One);

        var scenery = new SceneObject("Scenery").Transform;
        Shape("Lawn", scenery, Cube, RevealLook.Lit(RevealLook.Lawn), new Vector3(182f, -0.5f, 6f), new Vector3(60f, 1f, 90f));
        Shape("Far Lawn", scenery, Cube, RevealLook.Lit(RevealLook.LawnFar), new Vector3(235f, -0.6f, 6f), new Vector3(50f, 1f, 160f));
        var hill = RevealLook.Lit(RevealLook.Hill);
        Shape("Hill", scenery, Ball, hill, new Vector3(225f, -6f, -18f), new Vector3(40f, 22f, 40f));
        Shape("Hill", scenery, Ball, RevealLook.Lit(new Color(0.4f, 0.72f, 0.4f)), new Vector3(232f, -9f, 22f), new Vector3(56f, 26f, 48f));
        Shape("Hill", scenery, Ball, hill, new Vector3(240f, -12f, 60f), new Vector3(60f, 30f, 50f));
        var cloud = RevealLook.Lit(RevealLook.Cloud);
        Cloud(scenery, cloud, new Vector3(215f, 20f, 16f), 1.6f);
        Cloud(scenery, cloud, new Vector3(222f, 26f, -8f), 2.1f);
        Cloud(scenery, cloud, new Vector3(210f, 15f, -2f), 1.1f);

        // A garden gate holds the grass picture; the photo frame rises behind it at the win.
        var wood = RevealLook.Lit(RevealLook.Wood);
        // The gate's log ends face up, down or sideways, never the camera: plain discs, and fewer steps along the bark.
        var log = MeshFactory.Log(segments: 16, lengthSteps: 2, ringedEnds: false);
        const float postX = 178.75f, top = 8.7f;
        float left = RevealLayout.FieldMaxZ + 0.55f, right = RevealLayout.FieldMinZ - 0.55f;
        Shape("Gate Post", scenery, log, wood, new Vector3(postX, top * 0.5f, left), new Vector3(top, 0.9f, 0.9f), new Vector3(0f, 0f, 90f));
        Shape("Gate Post", scenery, log, wood, new Vector3(postX, top * 0.5f, right), new Vector3(top, 0.9f, 0.9f), new Vector3(0f, 0f, 90f));
        Shape("Gate Beam", scenery, log, wood, new Vector3(postX, top, (left + right) * 0.5f), new Vector3(left - right + 0.9f, 0.75f, 0.75f), new Vector3(0f, 90f, 0f));

        Bush(scenery, new Vector3(179.5f, 0.2f, left + 1.6f), 1.5f);
        Bush(scenery, new Vector3(179.8f, 0.2f, right - 1.7f), 1.8f);
        Bush(scenery, new Vector3(184f, 0.2f, right - 4.5f), 2.4f);
        Bush(scenery, new Vector3(185f, 0.2f, left + 5f), 2.2f);
    }

    private static void Cloud(Transform parent, Material m, Vector3 at, float size)
    {
        Shape("Cloud", parent, SmallBall, m, at, new Vector3(2.4f, 2f, 5f) * size);
        Shape("Cloud", parent, SmallBall, m, at + new Vector3(0f, 0.7f, 2.2f) * size, new Vector3(2.2f, 2.4f, 4f) * size);
        Shape("Cloud", parent, SmallBall, m, at + new Vector3(0f, -0.2f, -2.6f) * size, new Vector3(2f, 1.6f, 3.4f) * size);
    }

    private static void Bush(Transform parent, Vector3 at, float size)
    {
        var leaf = RevealLook.Lit(new Color(0.28f, 0.62f, 0.3f));
        var light = RevealLook.Lit(new Color(0.4f, 0.74f, 0.34f));
        Shape("Bush", parent, SmallBall, leaf, at, new Vector3(1.2f, 1f, 1.3f) * size);
        Shape("Bush", parent, SmallBall, light, at + new Vector3(-0.2f, 0.35f, 0.5f) * size, new Vector3(0.9f, 0.8f, 0.9f) * size);
        Shape("Bush", parent, SmallBall, leaf, at + new Vector3(0.1f, 0.2f, -0.55f) * size, new Vector3(0.8f, 0.75f, 0.85f) * size);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Dictionary<(string, float), SceneObject>> keptTemplates = new();

    /// <summary>
    /// The grass block template of <paramref name="engine"/>, made at its first scene and kept across loads: every
    /// level reloads the scene, and the copies the controller makes ahead during one level are of this template, for
    /// the next level to take.
    /// </summary>
    public static SceneObject KeptGrassTemplate(Engine engine, string name, float depth)
    {
        var kept = keptTemplates.GetOrCreateValue(engine);
        if (kept.TryGetValue((name, depth), out var template)) return template;
        template = GrassTemplate(name, depth);
        template.KeepAcrossLoads();
        kept[(name, depth)] = template;
        return template;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Material> keptCutFaces = new();

    /// <summary>
    /// The cut faces' material of <paramref name="engine"/>, made at its first scene and kept across loads: the cut
    /// halves are kept across loads too, and a half keeps the material it was made with.
    /// </summary>
    public static Material KeptCutFaces(Engine engine) =>
        keptCutFaces.GetValue(engine, static _ => new Material(ShaderKind.CutFace, RevealLook.CutFace));

    /// <summary>A grass block template: a cube standing out of the wall, tagged for the blade.</summary>
    public static SceneObject GrassTemplate(string name, float depth)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Tag = "Grass";
        // Laid on its side by the controller (Euler 0, 0, 90): local x becomes the wall's height, y its depth.
        o.Transform.LocalScale = new Vector3(RevealLayout.BlockEdge, depth, RevealLayout.BlockEdge);
        o.AddComponent<MeshFilter>().Mesh = Cube;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(ShaderKind.GrassBlock, new Color(0.4f, 0.75f, 0.35f));
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        o.AddComponent<Grass>().meshRenderer = renderer;
        return o;
    }

    /// <summary>The photo frame with its picture: gilded bars around a cream mat.</summary>
    public static (Transform frame, SpriteDisplay picture) PhotoFrame()
    {
        var frame = new SceneObject("Photo Frame").Transform;
        frame.Position = RevealLayout.FrameStart;
        frame.SceneObject.AddComponent<FrameGrow>();
        var gold = RevealLook.Lit(RevealLook.FrameGold);
        var inner = RevealLayout.FrameInner;
        const float bar = 0.28f, depth = 0.7f;
        float w = inner.X * 0.5f + bar * 0.5f, h = inner.Y * 0.5f + bar * 0.5f;
        Shape("Frame Top", frame, Cube, gold, new Vector3(0f, h, 0f), new Vector3(depth, bar, inner.X + 2f * bar));
        Shape("Frame Bottom", frame, Cube, gold, new Vector3(0f, -h, 0f), new Vector3(depth, bar, inner.X + 2f * bar));
        Shape("Frame Left", frame, Cube, gold, new Vector3(0f, 0f, w), new Vector3(depth, inner.Y, bar));
        Shape("Frame Right", frame, Cube, gold, new Vector3(0f, 0f, -w), new Vector3(depth, inner.Y, bar));
        Shape("Frame Mat", frame, Cube, RevealLook.Lit(RevealLook.FrameMat), new Vector3(0.3f, 0f, 0f), new Vector3(0.06f, inner.Y, inner.X));
        var pictureObject = SceneObject.Create("Framed Picture", frame);
        pictureObject.Transform.LocalPosition = new Vector3(-0.25f, 0f, 0f);
        pictureObject.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var picture = pictureObject.AddComponent<SpriteDisplay>();
        picture.SortingOrder = 1;
        return (frame, picture);
    }

    /// <summary>The celebration: confetti thrown up above the field.</summary>
    public static SceneObject Confetti()
    {
        var o = new SceneObject("Celebration");
        o.Transform.Position = new Vector3(177.2f, 7.2f, RevealLayout.FieldCentreZ);
        var burst = o.AddComponent<ParticleBurst>();
        burst.Count = 110;
        burst.Speed = 7.5f;
        burst.Spread = 50f;
        burst.Size = 0.2f;
        burst.Lifetime = 2.2f;
        o.SetActive(false);
        return o;
    }
}
