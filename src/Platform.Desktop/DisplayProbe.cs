using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib carries on after the windowing layer fails to
/// start and then crashes, so a missing display must be caught first.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>Null when a display is there; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
            return "no display is set (DISPLAY is empty): run it on a desktop, under xvfb-run, or with --headless";
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return $"the display '{x}' cannot be reached: run it on a desktop, under xvfb-run, or with --headless";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }
}
