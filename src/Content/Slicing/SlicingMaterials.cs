using Platform.Rendering;

namespace Content.Slicing;

/// <summary>The slicing scene's materials and palette.</summary>
public sealed class SlicingMaterials
{
    /// <summary>Meshes carry their skin in vertex colours, so the slicable material itself stays white.</summary>
    public readonly Material Slicable = Named(new Material(ShaderKind.Slicable, new Color(1f, 1f, 1f)), "Slicable");
    /// <summary>Juicy cream flesh, clearly apart from every skin.</summary>
    public readonly Material CutFace = Named(new Material(ShaderKind.CutFace, new Color(1f, 0.93f, 0.58f)), "Cut face");
    public readonly Material Background = Named(new Material(ShaderKind.BackgroundGradient, new Color(1f, 1f, 1f)), "Background");
    public readonly Material Board = Named(new Material(ShaderKind.LitColor, new Color(0.8f, 0.56f, 0.34f)), "Board");
    public readonly Material BoardRim = Named(new Material(ShaderKind.LitColor, new Color(0.62f, 0.4f, 0.24f)), "Board rim");
    public readonly Material Steel = Named(new Material(ShaderKind.LitColor, new Color(0.8f, 0.84f, 0.9f)), "Steel");
    public readonly Material EdgeSteel = Named(new Material(ShaderKind.LitColor, new Color(0.93f, 0.96f, 0.99f)), "Edge steel");
    public readonly Material SpineSteel = Named(new Material(ShaderKind.LitColor, new Color(0.5f, 0.55f, 0.64f)), "Spine steel");
    public readonly Material Brass = Named(new Material(ShaderKind.LitColor, new Color(0.95f, 0.72f, 0.26f)), "Brass");
    public readonly Material Handle = Named(new Material(ShaderKind.LitColor, new Color(0.78f, 0.2f, 0.24f)), "Handle");

    public SlicingMaterials()
    {
        Background.SetColor(ShaderProperty.ColorTop, BackgroundStops[0].top);
        Background.SetColor(ShaderProperty.ColorBot, BackgroundStops[0].bottom);
    }

    /// <summary>Colour stops of the background, top and bottom: sky to lavender, coral to peach, mint to blue, tangerine to berry.</summary>
    public static readonly (Color top, Color bottom)[] BackgroundStops =
    [
        (new Color(0.36f, 0.74f, 1f), new Color(0.7f, 0.47f, 0.98f)),
        (new Color(1f, 0.52f, 0.6f), new Color(1f, 0.8f, 0.45f)),
        (new Color(0.38f, 0.88f, 0.74f), new Color(0.27f, 0.56f, 0.96f)),
        (new Color(1f, 0.7f, 0.3f), new Color(0.92f, 0.36f, 0.6f)),
    ];

    private static Material Named(Material m, string name)
    {
        m.Name = name;
        return m;
    }
}
