namespace Platform.UI.Text;

/// <summary>Raised inside the font reader when a file breaks the format; never leaves <see cref="TrueTypeFont"/>.</summary>
internal sealed class FontFormatException : Exception
{
    public FontFormatException(string message) : base(message) { }
}
