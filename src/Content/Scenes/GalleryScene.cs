using System.Globalization;
using Platform.Assets;
using Platform.Audio;
using Platform.Meshes;
using Platform.Rendering;
using Platform.Scene;

namespace Content;

/// <summary>
/// A developer's test bed that shows one of every renderer feature: each shader kind, a textured mesh, a
/// vertex-coloured mesh, sub-meshes with their own materials, a cut block's two box pieces, blending, a sprite, a confetti burst with a chime, background music, and a rippling
/// wall of a few hundred blocks.
/// With <see cref="MeasuringBlocks"/> (the command line's --gallery-blocks) or the environment variable
/// <see cref="BlocksVariable"/> set (say to 5000) it shows only a wall of that many blocks of different colours
/// and lifts the frame-rate cap, to measure the renderer; <see cref="GapVariable"/> leaves that share of a block
/// free between blocks, so their sides show.
/// </summary>
public static class GalleryScene
{
    public const string BlocksVariable = "TRIMSLICE_GALLERY_BLOCKS";
    public const string GapVariable = "TRIMSLICE_GALLERY_GAP";

    /// <summary>Blocks of the measuring wall; null leaves it to <see cref="BlocksVariable"/>.</summary>
    public static int? MeasuringBlocks { get; set; }

    public static void Build(Engine engine)
    {
        var camera = new SceneObject("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Background = new Color(0.55f, 0.72f, 0.93f);
        camera.Transform.Position = new Vector3(0f, 0.4f, -12.5f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0f));

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.84f);
        light.Ambient = new Color(0.5f, 0.56f, 0.7f);
        sun.Transform.LookAt(new Vector3(0.45f, -0.65f, 0.6f));

        Backdrop(new Color(0.56f, 0.78f, 1f), new Color(1f, 0.84f, 0.74f));

        int blocks = MeasuringBlocks ?? 0;
        if (blocks <= 0 && int.TryParse(Environment.GetEnvironmentVariable(BlocksVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int fromVariable))
            blocks = fromVariable;
        if (blocks > 0)
        {
            float gap = float.TryParse(Environment.GetEnvironmentVariable(GapVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out var g) ? Math.Clamp(g, 0f, 0.9f) : 0f;
            BlockWall(blocks, gap);
            // Measuring: draw as fast as the machine can.
            engine.Clock.TargetFrameRate = 1000;
            return;
        }

        var cube = GalleryMeshes.Cube();
        var sphere = GalleryMeshes.Sphere();

        var lit = Shape("Lit sphere", sphere, new Material(ShaderKind.LitColor, new Color(1f, 0.42f, 0.4f)), new Vector3(2f, 3.9f, 0f), 1.5f);
        lit.AddComponent<GallerySpin>();

        var checker = new Material(ShaderKind.Unlit, new Color(0.55f, 0.95f, 0.85f)) { Texture = GalleryTextures.Checker() };
        var unlit = Shape("Unlit textured cube", cube, checker, new Vector3(0f, 3.9f, 0f), 1.1f);
        unlit.Transform.EulerAngles = new Vector3(20f, 35f, 0f);

        var slicable = Shape("Slicable sphere", sphere, new Material(ShaderKind.Slicable, new Color(1f, 0.62f, 0.2f)), new Vector3(-2f, 3.9f, 0f), 1.5f);
        slicable.AddComponent<GalleryBand>();

        var grassMat = new Material(ShaderKind.GrassBlock, new Color(0.85f, 1f, 0.8f));
        grassMat.SetColor("Color_5587ACD3", new Color(0.2f, 0.55f, 0.2f));
        grassMat.SetColor("Color_B6543DC1", new Color(0.6f, 0.95f, 0.4f));
        var grass = Shape("Grass block", cube, grassMat, new Vector3(2f, 1.5f, 0f), 1.1f);
        grass.Transform.EulerAngles = new Vector3(-18f, -30f, 0f);
        grass.AddComponent<GallerySpin>().DegreesPerSecond = new Vector3(0f, -25f, 0f);

        var cut = Shape("Cut fruit", GalleryMeshes.CutSphere(), new Material(ShaderKind.LitColor, new Color(0.55f, 0.3f, 0.75f)), new Vector3(0f, 1.4f, 0f), 1.5f);
        cut.GetComponent<MeshRenderer>()!.SharedMaterials = new[]
        {
            new Material(ShaderKind.LitColor, new Color(0.55f, 0.3f, 0.75f)),
            new Material(ShaderKind.CutFace, new Color(1f, 0.9f, 0.62f)),
        };
        cut.Transform.EulerAngles = new Vector3(-35f, 0f, 0f);

        // Blending: a glass cube in front of a solid ball, and a ghost ball in front of the glass.
        var twoTone = GalleryMeshes.TintedByHeight(GalleryMeshes.Sphere(), new Color(0.75f, 1f, 1f), new Color(0.25f, 0.3f, 1f));
        Shape("Vertex-coloured ball behind glass", twoTone, new Material(ShaderKind.LitColor, Color.White), new Vector3(-2f, 1.4f, 0.4f), 0.9f);
        var glass = Shape("Glass cube", cube, new Material(ShaderKind.LitColor, new Color(0.75f, 0.95f, 1f, 0.4f)), new Vector3(-2f, 1.4f, -0.2f), 1.2f);
        glass.Transform.EulerAngles = new Vector3(15f, 25f, 0f);
        Shape("Ghost ball", sphere, new Material(ShaderKind.LitColor, new Color(1f, 0.5f, 0.8f, 0.5f)), new Vector3(-1.45f, 0.85f, -1f), 0.55f);

        // A block cut straight across: two box pieces of the grass block's own mesh, the kept one square to the
        // axes and its cut toward the camera, the other tumbling as a falling half does.
        var cutMat = new Material(ShaderKind.CutFace, new Color(1f, 0.9f, 0.62f));
        BoxCut.Split(new Vector3(-0.5f), new Vector3(0.5f), new Vector3(0f, 0f, 0.1f), Vector3.UnitZ, out var far, out var near);
        var kept = Shape("Kept half", cube, grassMat, new Vector3(0.2f, -1.1f, 0f), 1.1f);
        kept.GetComponent<MeshRenderer>()!.SharedMaterials = new[] { grassMat, cutMat };
        kept.GetComponent<MeshRenderer>()!.Piece = far;
        var thrown = Shape("Falling half", cube, grassMat, new Vector3(1.8f, -0.9f, -0.3f), 1.1f);
        thrown.GetComponent<MeshRenderer>()!.SharedMaterials = new[] { grassMat, cutMat };
        thrown.GetComponent<MeshRenderer>()!.Piece = near;
        thrown.Transform.EulerAngles = new Vector3(30f, -40f, 10f);
        thrown.AddComponent<GallerySpin>().DegreesPerSecond = new Vector3(35f, 50f, 0f);

        var badge = new SceneObject("Badge");
        badge.AddComponent<SpriteDisplay>().Sprite = Sprite.FromTexture(GalleryTextures.Badge(), 64f);
        badge.Transform.Position = new Vector3(-1.6f, -1.1f, 0f);
        badge.AddComponent<GallerySpin>().DegreesPerSecond = new Vector3(0f, 0f, 20f);

        var fountain = new SceneObject("Confetti");
        fountain.Transform.Position = new Vector3(1.6f, -2.2f, -0.5f);
        var burst = fountain.AddComponent<ParticleBurst>();
        burst.Count = 90;
        burst.Speed = 7f;
        burst.Size = 0.16f;
        var source = fountain.AddComponent<AudioSource>();
        source.Volume = 0.7f;
        var fanfare = fountain.AddComponent<GalleryFanfare>();
        fanfare.Burst = burst;
        fanfare.Source = source;
        fanfare.Chime = AudioSynth.Chime("Gallery chime", AudioSynth.NoteHz(84));

        var music = new SceneObject("Music");
        var player = music.AddComponent<AudioSource>();
        player.Clip = AudioSynth.MusicLoop("Gallery music");
        player.Loop = true;
        player.Volume = 0.35f;
        player.PlayOnEnable = true;

        RipplingWall(cube, columns: 30, rows: 10);
    }

    private static void Backdrop(Color top, Color bottom)
    {
        var m = new Material(ShaderKind.BackgroundGradient, Color.White);
        m.SetColor(ShaderProperty.ColorTop, top);
        m.SetColor(ShaderProperty.ColorBot, bottom);
        var o = Shape("Backdrop", GalleryMeshes.Quad(), m, new Vector3(0f, 0f, 20f), 40f);
        o.Transform.LocalScale = new Vector3(40f, 60f, 1f);
    }

    private static void RipplingWall(Mesh cube, int columns, int rows)
    {
        const float size = 0.2f;
        var root = new SceneObject("Block wall");
        root.Transform.Position = new Vector3(0f, -4.4f, 0f);
        var blocks = new Transform[columns * rows];
        var rest = new Vector3[blocks.Length];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * columns + c;
                var p = new Vector3((c - (columns - 1) * 0.5f) * size, (r - (rows - 1) * 0.5f) * size, 0f);
                var mat = new Material(ShaderKind.LitColor, Hsv((float)c / columns, 0.55f + 0.35f * r / rows, 0.95f));
                var b = Shape($"Block {c},{r}", cube, mat, p, size, root.Transform);
                blocks[i] = b.Transform;
                rest[i] = p;
            }
        var wave = root.AddComponent<GalleryWave>();
        wave.Blocks = blocks;
        wave.Rest = rest;
    }

    private static void BlockWall(int count, float gap)
    {
        int columns = Math.Max(1, (int)MathF.Round(MathF.Sqrt(count * 0.5f)));
        int rows = (count + columns - 1) / columns;
        // The wall fills about nine tenths of the view's height at the camera's distance.
        float pitch = 10.4f / rows;
        float size = pitch * (1f - gap);
        var cube = GalleryMeshes.Cube();
        var root = new SceneObject("Block wall");
        for (int i = 0; i < count; i++)
        {
            int c = i % columns, r = i / columns;
            var p = new Vector3((c - (columns - 1) * 0.5f) * pitch, (r - (rows - 1) * 0.5f) * pitch, 0f);
            var color = Hsv(((float)c / columns + 0.35f * r / rows) % 1f, 0.5f + 0.4f * ((i * 7919) % 97) / 96f, 0.8f + 0.2f * r / rows);
            Shape($"Block {i}", cube, new Material(ShaderKind.LitColor, color), p, size, root.Transform);
        }
    }

    private static SceneObject Shape(string name, Mesh mesh, Material material, Vector3 position, float scale, Transform? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    private static Color Hsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int k = (int)h;
        float f = h - k, p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return k switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
