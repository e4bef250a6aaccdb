/*
 * Sends static log calls to the current engine's log service, looked up afresh on each call.
 */
using Platform.Logging;
using Platform.Scene;

namespace Platform;

/// <summary>The log of the current engine.</summary>
public static class Log
{
    private static LogService S => Engine.Current.Log;
    public static void Debug(string message) => S.Debug(message);
    public static void Info(string message) => S.Info(message);
    public static void Warning(string message) => S.Warning(message);
    public static void Error(string message) => S.Error(message);
    public static void Exception(Exception e) => S.Exception(e);
    /// <summary>
    /// Setting this changes the current engine's service only, so the value does not carry over to
    /// another engine.
    /// </summary>
    public static bool Enabled { get => S.Enabled; set => S.Enabled = value; }
}
