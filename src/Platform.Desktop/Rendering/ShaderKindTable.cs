using System.Numerics;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>How a kind lights its surfaces, which decides the programs that draw its world-stream geometry.</summary>
internal enum Shading
{
    /// <summary>The scene's light and ambient.</summary>
    Lit,
    /// <summary>Its colour as it stands.</summary>
    Unlit,
    /// <summary>Cut flesh: a high neutral floor and a wet sheen.</summary>
    CutFlesh,
}

/// <summary>What a kind's two instance vectors (<see cref="InstanceData.A"/>, <see cref="InstanceData.B"/>) carry.</summary>
internal enum InstanceVectors
{
    /// <summary>A: the texture rectangle (the whole texture unless a sprite says otherwise).</summary>
    TextureRect,
    /// <summary>A and B: two points of the material, read per pixel (so its copies never join the world stream).</summary>
    MaterialPoints,
    /// <summary>A and B: two tints of the material that run from the mesh's bottom to its top.</summary>
    HeightTints,
}

/// <summary>One shader kind as the renderer draws it.</summary>
internal sealed class ShaderKindStyle
{
    public required ShaderKind Kind { get; init; }
    /// <summary>For messages: the name of its programs.</summary>
    public required string Name { get; init; }
    /// <summary>Defines of its instanced mesh program.</summary>
    public required string MeshDefines { get; init; }
    public Shading Shading { get; init; }
    /// <summary>
    /// Untextured copies may be written into the world stream (small meshes, block faces). A kind that needs more
    /// per pixel than a final colour and a normal stays instanced.
    /// </summary>
    public bool JoinsWorldStream { get; init; } = true;
    public InstanceVectors Vectors { get; init; }
    /// <summary>The material properties read into A and B, when <see cref="Vectors"/> reads any.</summary>
    public int PropertyA { get; init; } = -1;
    public int PropertyB { get; init; } = -1;
    /// <summary>
    /// The share of a skin of this kind's own colour that the cut face of a piece of it takes: the mown field keeps
    /// a faint imprint of the picture, and halves gathered together show it. Zero keeps the cut face's colour.
    /// </summary>
    public float CutFaceSkinShare { get; init; }
    /// <summary>Drawn once as the full-screen background, never as geometry.</summary>
    public bool IsBackground { get; init; }

    public bool HasHeightTints => Vectors == InstanceVectors.HeightTints;

    /// <summary>Fills the instance's two vectors from <paramref name="m"/>.</summary>
    public void FillVectors(ref InstanceData d, Material m)
    {
        if (Vectors == InstanceVectors.TextureRect)
        {
            d.A = InstanceData.FullRect;
            d.B = default;
            return;
        }
        // A tint that a material lacks leaves the colour as it is; a missing point sits at the origin.
        var missing = Vectors == InstanceVectors.HeightTints ? Vector4.One : Vector4.Zero;
        d.A = m.HasProperty(PropertyA) ? m.GetVector(PropertyA) : missing;
        d.B = m.HasProperty(PropertyB) ? m.GetVector(PropertyB) : missing;
    }

    /// <summary>The colour of a cut face of colour <paramref name="cut"/> on a piece whose skin is <paramref name="skin"/> (of this kind).</summary>
    public Vector4 CutFaceOn(Material skin, Vector4 cut)
    {
        if (CutFaceSkinShare <= 0f) return cut;
        var own = skin.GetVector(ShaderProperty.Color);
        if (Vectors == InstanceVectors.HeightTints)
        {
            var low = skin.HasProperty(PropertyA) ? skin.GetVector(PropertyA) : Vector4.One;
            var high = skin.HasProperty(PropertyB) ? skin.GetVector(PropertyB) : Vector4.One;
            own *= (low + high) * 0.5f;
        }
        var face = Vector4.Lerp(cut, own, CutFaceSkinShare);
        face.W = cut.W;
        return face;
    }
}

/// <summary>
/// Every shader kind the renderer knows, in one table: its program, how it is lit, whether its copies join the
/// world stream and what its instances carry. The rest of the renderer asks this table and never names a kind.
/// </summary>
internal static class ShaderKinds
{
    private static readonly ShaderKindStyle[] styles = Build();

    public static int Count => styles.Length;

    public static ShaderKindStyle Of(ShaderKind kind) => styles[(int)kind];

    private static ShaderKindStyle[] Build()
    {
        var table = new ShaderKindStyle[Enum.GetValues<ShaderKind>().Length];
        void Add(ShaderKindStyle s) => table[(int)s.Kind] = s;
        Add(new ShaderKindStyle { Kind = ShaderKind.LitColor, Name = "lit colour", MeshDefines = "#define UV_RECT\n" });
        Add(new ShaderKindStyle { Kind = ShaderKind.Unlit, Name = "unlit", MeshDefines = "#define UNLIT\n#define UV_RECT\n", Shading = Shading.Unlit });
        Add(new ShaderKindStyle
        {
            Kind = ShaderKind.BackgroundGradient, Name = "background gradient", MeshDefines = "", IsBackground = true, JoinsWorldStream = false,
        });
        Add(new ShaderKindStyle
        {
            Kind = ShaderKind.Slicable, Name = "slicable", MeshDefines = "#define MATERIAL_POINTS\n", JoinsWorldStream = false,
            Vectors = InstanceVectors.MaterialPoints, PropertyA = ShaderProperty.Point1, PropertyB = ShaderProperty.Point2,
        });
        Add(new ShaderKindStyle
        {
            Kind = ShaderKind.GrassBlock, Name = "grass block", MeshDefines = "#define HEIGHT_TINTS\n",
            Vectors = InstanceVectors.HeightTints,
            PropertyA = ShaderProperty.ToId("Color_5587ACD3"), PropertyB = ShaderProperty.ToId("Color_B6543DC1"),
            CutFaceSkinShare = 0.5f,
        });
        Add(new ShaderKindStyle
        {
            Kind = ShaderKind.CutFace, Name = "cut face", MeshDefines = "#define CUT_FACE\n#define UV_RECT\n", Shading = Shading.CutFlesh,
        });
        for (int k = 0; k < table.Length; k++)
            if (table[k] == null) throw new InvalidOperationException($"The renderer has no entry for shader kind {(ShaderKind)k}.");
        return table;
    }

    /// <summary>The defines that pick a <see cref="Shading"/> in the world-stream and block-face programs.</summary>
    public static string ShadingDefines(Shading s) => s switch
    {
        Shading.Unlit => "#define UNLIT\n",
        Shading.CutFlesh => "#define CUT_FACE\n",
        _ => "",
    };
}
