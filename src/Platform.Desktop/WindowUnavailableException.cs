namespace Platform.Desktop;

/// <summary>The game window cannot open (no display, or the windowing layer or OpenGL failed); the message is the one line to show.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}
