namespace PictureGen.Drawing;

/// <summary>What colour a filled shape has at a given pixel.</summary>
public abstract class Paint
{
    /// <summary>The straight colour at pixel position (x, y).</summary>
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);

    /// <summary>A gradient along the line from (x0, y0) to (x1, y1), clamped beyond its ends.</summary>
    public static Paint Linear(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1) =>
        new LinearPaint(x0, y0, c0, x1, y1, c1);

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(float y0, Rgba top, float y1, Rgba bottom) =>
        new LinearPaint(0, y0, top, 0, y1, bottom);

    /// <summary>A round gradient from <paramref name="inner"/> at the centre to <paramref name="outer"/> at radius r.</summary>
    public static Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) =>
        new RadialPaint(cx, cy, r, inner, outer);
}

internal sealed class SolidPaint(Rgba colour) : Paint
{
    public override Rgba At(float x, float y) => colour;
}

internal sealed class LinearPaint(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1) : Paint
{
    private readonly float dx = x1 - x0;
    private readonly float dy = y1 - y0;
    private readonly float inverseLengthSquared = 1f / MathF.Max(1e-6f, (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));

    public override Rgba At(float x, float y)
    {
        float t = ((x - x0) * dx + (y - y0) * dy) * inverseLengthSquared;
        return c0.Mix(c1, Math.Clamp(t, 0f, 1f));
    }
}

internal sealed class RadialPaint(float cx, float cy, float r, Rgba inner, Rgba outer) : Paint
{
    public override Rgba At(float x, float y)
    {
        float t = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
        return inner.Mix(outer, Math.Clamp(t, 0f, 1f));
    }
}
