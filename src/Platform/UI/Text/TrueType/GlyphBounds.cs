namespace Platform.UI.Text;

/// <summary>An axis-aligned glyph box, y up, relative to the pen position on the baseline.</summary>
public readonly struct GlyphBounds : IEquatable<GlyphBounds>
{
    public readonly float XMin, YMin, XMax, YMax;

    public GlyphBounds(float xMin, float yMin, float xMax, float yMax)
    {
        XMin = xMin; YMin = yMin; XMax = xMax; YMax = yMax;
    }

    /// <summary>The box of a glyph without an outline (a space).</summary>
    public static GlyphBounds Empty => default;

    /// <summary>True when the box covers no area, so the glyph draws nothing.</summary>
    public bool IsEmpty => !(XMax > XMin && YMax > YMin);

    public float Width => XMax - XMin;
    public float Height => YMax - YMin;

    /// <summary>The box with every coordinate multiplied by <paramref name="s"/>.</summary>
    public GlyphBounds Scaled(float s) => new(XMin * s, YMin * s, XMax * s, YMax * s);

    public bool Equals(GlyphBounds o) => XMin == o.XMin && YMin == o.YMin && XMax == o.XMax && YMax == o.YMax;
    public override bool Equals(object? obj) => obj is GlyphBounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(XMin, YMin, XMax, YMax);
    public override string ToString() => $"({XMin}, {YMin}) .. ({XMax}, {YMax})";
}
