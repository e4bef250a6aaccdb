using Raylib_cs;
using Platform.Logging;

namespace Platform.Desktop;

/// <summary>
/// Gives the window its icon (title bar, task bar, window switcher). Windows and X11 show it; a macOS window has
/// none of its own (the bundle's icon is the Dock's) and a Wayland compositor takes it from the desktop entry.
/// </summary>
internal static class WindowIcon
{
    public static void Apply(string? path, LogService log)
    {
        if (path == null) return;
        if (!File.Exists(path))
        {
            log.Warning($"No window icon at {path}; the window keeps the system's.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            log.Warning($"The window icon {path} cannot be read; the window keeps the system's.");
            return;
        }
        // The windowing layer takes only 8-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
