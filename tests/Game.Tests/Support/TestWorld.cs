using Corvel.Core;
using Platform.Logging;
using Platform.Scene;

namespace Game.Tests;

/// <summary>A fresh current engine for one test: optional start-up services, frames stepped at a fixed time.</summary>
internal sealed class TestWorld : IDisposable
{
    public readonly Engine Engine;
    public readonly List<LogRecord> Log = new();

    public TestWorld(bool startupServices = true, int seed = 1, float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        Engine = new Engine(new EngineOptions { Seed = seed }).MakeCurrent();
        Engine.Log.Written += Log.Add;
        if (startupServices) AutoLoader.LoadAutoLoadableObjects();
    }

    public float FrameTime { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameTime);
    }

    /// <summary>Steps until <paramref name="seconds"/> of frame time have passed (rounded up to whole frames).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Builds objects with creation calls held back until the fields are set, as a scene recipe does.</summary>
    public void Build(Action build) => Engine.BuildScene(build);

    public IEnumerable<LogRecord> Errors => Log.Where(r => r.Level >= LogLevel.Error);

    public void Dispose()
    {
        try { Platform.Tests.Support.Faults.ThrowIfAny(Engine); }
        finally { Engine.Dispose(); }
    }
}
