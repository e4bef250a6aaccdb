using Corvel.Core;
using Tessaro;
using Platform.Logging;
using Platform.Scene;
using Platform.Tweening;

namespace Game.Tests.Slicing;

/// <summary>
/// A fresh headless engine for one slicing test: tweens set up as the game's start-up does, the slicing game's
/// process-wide counters cleared, and on disposal every object destroyed so no handler outlives the test.
/// </summary>
internal sealed class SliceWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly Engine Engine;
    public readonly List<LogRecord> Log = new();

    public SliceWorld(int seed = 7)
    {
        Engine = new Engine(new EngineOptions { Seed = seed }).MakeCurrent();
        Engine.Tweens.Init(recycleAllByDefault: false, useSafeMode: false, LogBehaviour.ErrorsOnly);
        Engine.Tweens.DefaultEaseType = Ease.Linear;
        Engine.Log.Written += Log.Add;
        ClearStatics();
    }

    public float Now => (float)Engine.Clock.Time;

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    /// <summary>Steps the frames that make up <paramref name="seconds"/>.</summary>
    public void Wait(float seconds, float dt = Frame) => Step((int)MathF.Round(seconds / dt), dt);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/>; true when it held.</summary>
    public bool StepUntil(Func<bool> done, float seconds, float dt = Frame)
    {
        for (float t = 0f; t <= seconds; t += dt)
        {
            if (done()) return true;
            Engine.Frame(dt);
        }
        return done();
    }

    public void Build(Action build) => Engine.BuildScene(build);

    public List<LogRecord> Warnings() => Log.FindAll(r => r.Level == LogLevel.Warning);

    public List<LogRecord> Errors() => Log.FindAll(r => r.Level is LogLevel.Error or LogLevel.Exception);

    public void Dispose()
    {
        var roots = new List<SceneObject>(Engine.Roots);
        foreach (var r in roots) Engine.DestroyNow(r);
        ClearStatics();
        try { Platform.Tests.Support.Faults.ThrowIfAny(Engine); }
        finally { Engine.Dispose(); }
    }

    private static void ClearStatics()
    {
        Tessaro.GameManager.isGameStarted = false;
        InputManager.horizontal = 0f;
        LevelsManager.currentLevelIndex = 0;
        LevelsManager.nextMeshIndex = 0;
        LevelsManager.randomMeshesCount = 0;
        LevelsManager.s_levels = Array.Empty<LevelInfo>();
        LevelsManager.meshRandomer = null;
        HPManager.currentProgress = 0;
        HPManager.maxProgress = 0;
    }
}

/// <summary>Counts raises of the named events for the life of a test.</summary>
internal sealed class EventLog : IDisposable
{
    public readonly List<string> Order = new();
    public readonly List<(int left, int right)> Slices = new();
    private readonly List<(Event e, Action a)> hooked = new();
    private readonly Action<int, int> onSlice;

    public EventLog(params string[] names)
    {
        foreach (var name in names) Hook(name);
        onSlice = (l, r) => { Slices.Add((l, r)); Order.Add(nameof(Events.SuccessfulSlice)); };
        Events.SuccessfulSlice = Events.SuccessfulSlice + onSlice;
    }

    public int Count(string name) => Order.FindAll(n => n == name).Count;

    private void Hook(string name)
    {
        var e = (Event)typeof(Events).GetField(name)!.GetValue(null)!;
        Action a = () => Order.Add(name);
        _ = e + a;
        hooked.Add((e, a));
    }

    public void Dispose()
    {
        foreach (var (e, a) in hooked) _ = e - a;
        Events.SuccessfulSlice = Events.SuccessfulSlice - onSlice;
    }
}
