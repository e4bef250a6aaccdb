/*
 * Routes raylib's trace messages into a LogService, sends one below, one at and one above the
 * Warning threshold, and expects the last two back in order, each with "raylib: " in front of its
 * text.
 */
using Raylib_cs;
using Platform.Logging;

namespace Platform.Desktop.Tests;

/// <summary>raylib's own messages reach the game's log (ranked as raylib ranks them) instead of its printf to standard output.</summary>
[Collection(EngineCollection.Name)]
public sealed class RaylibLogTests
{
    [Fact]
    public void Raylib_messages_at_or_above_its_level_are_written_to_the_log()
    {
        using var log = new LogService();
        var heard = new List<LogRecord>();
        log.Written += heard.Add;
        try
        {
            RaylibLog.RouteTo(log);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.TraceLog(TraceLogLevel.Info, "below the level");
            Raylib.TraceLog(TraceLogLevel.Warning, "FONT: Character size is bigger than expected font size");
            Raylib.TraceLog(TraceLogLevel.Error, "SHADER: failed to compile");
        }
        finally
        {
            // Runs even if a call above throws, so the routing ends before the log is disposed at
            // the end of the method.
            RaylibLog.Release(log);
        }

        Assert.Equal(
            [(LogLevel.Warning, "raylib: FONT: Character size is bigger than expected font size"), (LogLevel.Error, "raylib: SHADER: failed to compile")],
            heard.Select(r => (r.Level, r.Message)).ToArray());
    }
}
