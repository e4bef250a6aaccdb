using Platform.Logging;
using Platform.Scene;

namespace Platform.Tests.Support;

/// <summary>A fresh headless engine, made current, stepped frame by frame at a fixed frame time.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly Engine Engine;
    public readonly Journal Journal = new();
    public readonly List<LogRecord> Logged = new();

    public TestWorld(string? dataDirectory = null, string? resourceRoot = null)
    {
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDirectory,
            ResourceRoot = resourceRoot ?? Path.Combine(Path.GetTempPath(), "no-resources"),
            Seed = 1,
            Headless = true,
        }).MakeCurrent();
        Engine.Log.Written += Logged.Add;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    /// <summary>Creates an object carrying a probe whose journal and label are set before any call.</summary>
    public T Spawn<T>(string label, Transform? parent = null, bool active = true, int setting = 0) where T : Probe, new()
    {
        T probe = null!;
        Engine.BuildScene(() =>
        {
            var o = SceneObject.Create(label, parent);
            if (!active) o.SetActive(false);
            probe = o.AddComponent<T>();
            probe.journal = Journal;
            probe.label = label;
            probe.setting = setting;
        });
        return probe;
    }

    public Probe Spawn(string label, Transform? parent = null, bool active = true, int setting = 0) =>
        Spawn<Probe>(label, parent, active, setting);

    /// <summary>Faults of game code this test provokes on purpose.</summary>
    public int ExpectedFaults { get; set; }

    public void Dispose()
    {
        try { Faults.ThrowIfAny(Engine, ExpectedFaults); }
        finally { Engine.Dispose(); }
    }
}
