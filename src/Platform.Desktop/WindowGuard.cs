using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Two display failures that cannot be unwound from: raylib carries on after the windowing library fails to start or
/// to make the window and crashes a moment later, and the X library ends the process when the display connection
/// breaks. Both are caught where they are reported (raylib's own log lines, the X library's connection-lost handler)
/// and handed to <see cref="Stop"/>, which must save and end the process without returning to the library.
/// </summary>
public static unsafe partial class WindowGuard
{
    private static volatile bool opening;

    /// <summary>
    /// The host's way out: the reason, and true when the display went away during play (a clean quit) rather than
    /// while the window was opening. It must end the process; when it is not set the process ends as it would have.
    /// </summary>
    public static Action<string, bool>? Stop { get; set; }

    /// <summary>The line a window that cannot open gives, whatever the cause; <paramref name="problem"/> says which.</summary>
    public static string CannotOpen(string problem) => $"The game window cannot open: {problem}.";

    /// <summary>From here until <see cref="EndOpening"/>, raylib's messages are watched for a window that is not coming.</summary>
    internal static void BeginOpening()
    {
        RaylibLog.Install();
        opening = true;
    }

    internal static void EndOpening()
    {
        opening = false;
        DisplayProbe.Release();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            try { XSetIOErrorHandler(&OnDisplayLost); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    /// <summary>Looks at one of raylib's messages; one that means the window is not coming ends the process here.</summary>
    internal static void Inspect(int level, string message)
    {
        if (!opening || level < (int)TraceLogLevel.Warning) return;
        // The library's own error says why. Those that leave no window (no OpenGL, no such version, no display) are
        // followed by raylib using that missing window, so they end the opening here; others are passed on.
        if (message.StartsWith("GLFW: Error:", StringComparison.Ordinal))
        {
            if (!FatalWhileOpening(message)) return;
            int at = message.IndexOf("Description: ", StringComparison.Ordinal);
            FailOpening(at >= 0 ? message[(at + "Description: ".Length)..] : message);
        }
        else if (message.Contains("Failed to initialize", StringComparison.Ordinal)) FailOpening(message);
    }

    /// <summary>The windowing library's errors that mean no window is coming: not initialised, out of memory, API, version or pixel format unavailable, platform error, no context, no platform.</summary>
    private static bool FatalWhileOpening(string message)
    {
        foreach (var code in (ReadOnlySpan<string>)["65537", "65541", "65542", "65543", "65544", "65545", "65546", "65550"])
            if (message.StartsWith("GLFW: Error: " + code + " ", StringComparison.Ordinal)) return true;
        return false;
    }

    private static void FailOpening(string why)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        Fail(CannotOpen($"the windowing layer could not start on the display '{display}' ({why.TrimEnd('.')}): run it on a desktop with OpenGL 3.3, under xvfb-run, or with --headless"), false);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnDisplayLost(nint display)
    {
        Fail("the display closed", true);
        return 0;
    }

    private static void Fail(string reason, bool duringPlay)
    {
        opening = false;
        var stop = Stop;
        if (stop == null)
        {
            Console.Error.WriteLine(reason);
            Environment.Exit(duringPlay ? 0 : 3);
        }
        try { stop(reason, duringPlay); }
        catch (Exception e) { Console.Error.WriteLine($"{reason} ({e.Message})"); }
        Environment.Exit(duringPlay ? 0 : 3);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
}
