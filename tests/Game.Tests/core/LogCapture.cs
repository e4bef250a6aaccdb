using Platform.Logging;
using Platform.Scene;

namespace Game.Tests.Core;

/// <summary>A current engine whose log records are kept for the test to read.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly Engine Engine;
    public readonly List<LogRecord> Records = new();

    public LogCapture()
    {
        Engine = new Engine(new EngineOptions()).MakeCurrent();
        Engine.Log.Written += Records.Add;
    }

    public List<LogRecord> Exceptions() => Records.FindAll(r => r.Level == LogLevel.Exception);

    public void Dispose() => Engine.Dispose();
}
