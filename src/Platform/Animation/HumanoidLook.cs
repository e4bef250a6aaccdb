/*
 * Supplies the colours that HumanoidBuilder.Build turns into one lit material each; passing it no
 * look gives these defaults.
 */
namespace Platform.Animation;

/// <summary>The colours of a built humanoid.</summary>
public sealed class HumanoidLook
{
    public Color Skin { get; init; } = new(0.96f, 0.76f, 0.62f, 1f);
    public Color Shirt { get; init; } = new(0.2f, 0.56f, 0.95f, 1f);
    public Color Trousers { get; init; } = new(0.24f, 0.29f, 0.46f, 1f);
    public Color Shoes { get; init; } = new(0.93f, 0.36f, 0.3f, 1f);
    public Color Hair { get; init; } = new(0.36f, 0.22f, 0.13f, 1f);
    /// <summary>
    /// Also colours the wide, flat ellipsoid below the nose.
    /// </summary>
    public Color Eyes { get; init; } = new(0.16f, 0.12f, 0.12f, 1f);
}
