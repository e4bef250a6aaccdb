using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Platform.Logging;

namespace Platform.Desktop;

/// <summary>
/// Sends raylib's own messages (its font loader's, the window layer's) to the game's log instead of standard
/// output, where a player never looks and a script reading the output would trip over them.
/// </summary>
internal static unsafe class RaylibLog
{
    private static LogService? target;
    private static bool installed;

    public static void RouteTo(LogService? log)
    {
        target = log;
        Install();
    }

    /// <summary>Takes raylib's messages from now on, to the log when one was given, else to standard error.</summary>
    public static void Install()
    {
        if (installed) return;
        Raylib.SetTraceLogCallback(&Write);
        installed = true;
    }

    /// <summary>Stops writing to <paramref name="log"/> (its engine is going); later messages go to standard error.</summary>
    public static void Release(LogService log)
    {
        if (target == log) target = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string raw = Raylib_cs.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            // While the window opens, a failure raylib would crash on right after is stopped here instead.
            WindowGuard.Inspect(level, raw);
            string message = "raylib: " + raw;
            var kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            if (target != null) target.Write(kind, message);
            else if (kind >= LogLevel.Warning) Console.Error.WriteLine(message);
        }
        catch (Exception e)
        {
            // An exception must not cross into native code.
            try { Console.Error.WriteLine($"raylib message lost: {e.Message}"); } catch (IOException) { }
        }
    }
}
