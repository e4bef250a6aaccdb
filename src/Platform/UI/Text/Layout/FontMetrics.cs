namespace Platform.UI.Text;

/// <summary>Line metrics of a face at one font size.</summary>
public readonly struct FontMetrics
{
    public FontMetrics(float ascender, float descender, float lineGap)
    {
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    public float Ascender { get; }
    public float Descender { get; }
    public float LineGap { get; }

    /// <summary>Distance between two baselines at line spacing 1.</summary>
    public float LineHeight => Ascender - Descender + LineGap;
}
