using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib carries on after the windowing layer fails to
/// start and then crashes, so a missing display must be caught first.
/// </summary>
/// <remarks>
/// The probe's connection stays open until the window is open (<see cref="Release"/>): an X server started for
/// one program (xvfb-run) resets itself when its last client leaves, and for that moment refuses the windowing
/// layer's own connection, which is how a busy machine once saw the window fail one launch in ten.
/// </remarks>
internal static partial class DisplayProbe
{
    private static nint held;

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
            if (held != 0) return null;
            nint display = XOpenDisplay(0);
            if (display == 0) return $"the display '{x}' cannot be reached: run it on a desktop, under xvfb-run, or with --headless";
            held = display;
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    /// <summary>Closes the probe's connection, once the window has its own.</summary>
    public static void Release()
    {
        if (held == 0) return;
        try { XCloseDisplay(held); }
        catch (DllNotFoundException) { }
        held = 0;
    }
}
