using System.Numerics;
using Platform.Assets;

namespace Platform.Rendering;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Colour lit by the scene's directional light and ambient.</summary>
    LitColor,
    /// <summary>Unlit colour (or texture).</summary>
    Unlit,
    /// <summary>Two-colour vertical gradient from "_ColorTop" to "_ColorBot".</summary>
    BackgroundGradient,
    /// <summary>Lit colour with a highlighted band between the points "_Point1" and "_Point2".</summary>
    Slicable,
    /// <summary>Lit grass block: base colour tinted by "Color_5587ACD3" and "Color_B6543DC1".</summary>
    GrassBlock,
    /// <summary>Lit colour for the faces of a cut.</summary>
    CutFace,
}

/// <summary>Numeric ids of material property names.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = new();

    public static readonly int Color = ToId("_Color");
    public static readonly int ColorTop = ToId("_ColorTop");
    public static readonly int ColorBot = ToId("_ColorBot");
    public static readonly int Point1 = ToId("_Point1");
    public static readonly int Point2 = ToId("_Point2");

    /// <summary>The id of a property name; the same name always gives the same id.</summary>
    public static int ToId(string name)
    {
        lock (ids)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            id = names.Count;
            names.Add(name);
            ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id) { lock (ids) return id >= 0 && id < names.Count ? names[id] : ""; }
}

/// <summary>A shader kind with colour and vector properties by numeric id.</summary>
public sealed class Material
{
    private (int id, Vector4 value)[] props = new (int, Vector4)[2];
    private int count;

    public Material(ShaderKind shader, Color color)
    {
        Shader = shader;
        SetColor(ShaderProperty.Color, color);
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Texture = source.Texture;
        props = new (int, Vector4)[source.props.Length];
        source.props.AsSpan(0, source.count).CopyTo(props);
        count = source.count;
    }

    private ShaderKind shader;
    /// <summary>The live renderers holding this material (one entry per slot held), told of every change.</summary>
    private Holder[] holders = [];
    private int holderCount;
    /// <summary>A block's material is held by the block and, once it is cut, by both halves: room for them from the start, so cutting allocates nothing.</summary>
    private const int HoldersAtFirst = 4;
    private Texture? texture;

    public string Name { get; set; } = "";

    public ShaderKind Shader
    {
        get => shader;
        set { shader = value; Changed(); }
    }

    public Texture? Texture
    {
        get => texture;
        set { texture = value; Changed(); }
    }

    /// <summary>Bumped on every change of the shader, the texture or a property.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    private void Changed()
    {
        Version++;
        for (int i = 0; i < holderCount; i++) holders[i].Renderer.MarkDrawn();
    }

    /// <summary>
    /// Makes room, now, for <paramref name="count"/> renderers holding this material at once, so renderers that take
    /// it later (the halves of a field's cuts, in play) add no storage.
    /// </summary>
    public void ReserveHolders(int count)
    {
        if (holders.Length < count) Array.Resize(ref holders, count);
    }

    /// <summary>A renderer holding this material in its slot <paramref name="slot"/>; returns where it is kept, for <see cref="RemoveHolderAt"/>.</summary>
    internal int AddHolder(MeshRenderer r, int slot)
    {
        if (holderCount == holders.Length) Array.Resize(ref holders, Math.Max(HoldersAtFirst, holders.Length * 2));
        holders[holderCount] = new Holder(r, slot);
        return holderCount++;
    }

    /// <summary>Lets go of the holder kept at <paramref name="at"/>; the last one moves into its place and is told where it now is.</summary>
    internal void RemoveHolderAt(int at)
    {
        int last = --holderCount;
        if (at != last)
        {
            holders[at] = holders[last];
            holders[at].Renderer.HolderMoved(holders[at].Slot, at);
        }
        holders[last] = default;
    }

    /// <summary>A renderer holding this material, and in which of its material slots.</summary>
    private readonly record struct Holder(MeshRenderer Renderer, int Slot);

    public bool HasProperty(int id) => IndexOf(id) >= 0;
    public bool HasProperty(string name) => HasProperty(ShaderProperty.ToId(name));

    public void SetVector(int id, Vector4 value)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (count == props.Length) Array.Resize(ref props, count * 2);
            i = count++;
            props[i].id = id;
        }
        props[i].value = value;
        Changed();
    }

    public Vector4 GetVector(int id)
    {
        int i = IndexOf(id);
        return i < 0 ? Vector4.Zero : props[i].value;
    }

    public void SetColor(int id, Color c) => SetVector(id, c.ToVector4());
    public Color GetColor(int id) => Color.FromVector4(GetVector(id));
    public void SetColor(string name, Color c) => SetColor(ShaderProperty.ToId(name), c);
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public void SetVector(string name, Vector4 v) => SetVector(ShaderProperty.ToId(name), v);
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));

    private int IndexOf(int id)
    {
        for (int i = 0; i < count; i++) if (props[i].id == id) return i;
        return -1;
    }
}
