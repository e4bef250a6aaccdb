using System.Globalization;
using Platform.Logging;
using Platform.Scene;

namespace Ostrel.Kest.Internal;

/// <summary>
/// The analytics layer's logger: "date-time - Kest/tag: message" lines in the engine's log. The level filters only
/// inside the development host; the built application, this one included, writes every line.
/// </summary>
public static class KestLog
{
    public const string TAG = "Kest";
    public const string FormatText = "{0} - {1}/{2}: {3}";

    private static KestLogLevel _logLevel;

    /// <summary>Whether the game runs inside the engine's development host; never in the built application.</summary>
    internal static bool InDevelopmentHost { get; set; }

    public static KestLogLevel Level => _logLevel;

    public static void Initialize(KestLogLevel level)
    {
        _logLevel = level;
        EnableLogs();
    }

    public static void Log(string tag, string message)
    {
        if (InDevelopmentHost && _logLevel < KestLogLevel.DEBUG) return;
        Write(LogLevel.Info, tag, message);
    }

    public static void LogW(string tag, string message)
    {
        if (InDevelopmentHost && _logLevel < KestLogLevel.WARNING) return;
        Write(LogLevel.Warning, tag, message);
    }

    public static void LogE(string tag, string message) => Write(LogLevel.Error, tag, message);

    public static string Format(string tag, string message) =>
        string.Format(CultureInfo.CurrentCulture, FormatText, DateTime.Now, TAG, tag, message);

    /// <summary>Switches the engine's global logger on: every message of the application, not only these.</summary>
    public static void EnableLogs() { if (Engine.HasCurrent) Engine.Current.Log.Enabled = true; }

    /// <summary>Silences every message of the application until <see cref="EnableLogs"/>.</summary>
    public static void DisableLogs() { if (Engine.HasCurrent) Engine.Current.Log.Enabled = false; }

    public static bool IsLogsEnabled() => Engine.HasCurrent && Engine.Current.Log.Enabled;

    private static void Write(LogLevel level, string tag, string message)
    {
        // Before any engine runs there is no log to write to.
        if (!Engine.HasCurrent) return;
        Engine.Current.Log.Write(level, Format(tag, message));
    }

    internal static void ResetState()
    {
        _logLevel = KestLogLevel.ERROR;
        InDevelopmentHost = false;
    }
}
