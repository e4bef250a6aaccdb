namespace Platform.UI.Text;

/// <summary>What a line does when it is wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break the line at the last space, or inside a word that alone is too wide.</summary>
    Wrap,
    /// <summary>Keep the line whole and let it run past the rectangle.</summary>
    Overflow,
}
