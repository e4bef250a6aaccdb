/// <summary>
/// Colour hook of a grass block: from its first frame it re-applies, every 0.1 s, an opaque red to the block
/// material's two tint properties, once something has switched it on through <see cref="INITS"/>.
/// </summary>
using Platform.Rendering;
using Platform.Scene;

public sealed class Grass : Behaviour
{
    public MeshRenderer? meshRenderer;
    internal Material? mat;
    internal bool b;

    private static readonly int TintA = ShaderProperty.ToId("Color_5587ACD3");
    private static readonly int TintB = ShaderProperty.ToId("Color_B6543DC1");
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>Its one authored field, without the reflective copy's look-ups: a field plants thousands of blocks at once.</summary>
    protected override void CopyFrom(Component source, CloneMap map) => meshRenderer = map.Map(((Grass)source).meshRenderer);

    protected override void OnStart() => CallRepeating(nameof(Init), 0.1f, 0.1f);

    /// <summary>Switches the red recolouring on.</summary>
    public void INITS()
    {
        mat = meshRenderer?.Material;
        b = true;
    }

    private void Init()
    {
        if (!b || mat == null) return;
        mat.SetColor(TintA, Red);
        mat.SetColor(TintB, Red);
    }
}
