namespace Platform.Desktop;

/// <summary>How the desktop window is opened.</summary>
public sealed class DesktopSettings
{
    public string Title { get; init; } = "Game";
    /// <summary>PNG file of the window's icon; null keeps the system's.</summary>
    public string? IconPath { get; init; }
    /// <summary>Client size in pixels; portrait 9:16 by default.</summary>
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    /// <summary>Shrinks the window (keeping its shape) when the monitor is too small for it.</summary>
    public bool FitToMonitor { get; init; } = true;
    public bool VSync { get; init; } = true;
    /// <summary>Draws as fast as the machine can, whatever frame rate the game asks for (and without vsync), to measure headroom.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Opens the sound device; without one the game runs silently.</summary>
    public bool Audio { get; init; } = true;
}
