using Platform.Tests.Support;
using Content;
using Platform.Scene;

namespace App.Tests.Allocation;

/// <summary>The game booted in this process the way the headless App runs it, in a data folder of its own.</summary>
internal sealed class InProcessGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly TempFolder folder = new(create: false);

    public InProcessGame(int scene)
    {
        Engine = GameHost.CreateEngine(new AppOptions { Scene = scene, Headless = true, DataDirectory = folder.Path, Seed = 3 });
        Engine.Boot(scene);
    }

    public Engine Engine { get; }

    /// <summary>Steps <paramref name="frames"/> frames with the finger held at <paramref name="finger"/> (or up when null).</summary>
    public void Step(int frames, Vector2? finger = null)
    {
        for (int i = 0; i < frames; i++) Frame(finger);
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="frames"/> frames; true when it held.</summary>
    public bool StepUntil(Func<bool> done, int frames, Vector2? finger = null)
    {
        for (int i = 0; i < frames && !done(); i++) Frame(finger);
        return done();
    }

    /// <summary>
    /// Lets <paramref name="player"/> play frame after frame until <paramref name="done"/> holds, at most
    /// <paramref name="frames"/> frames; each frame goes through <paramref name="frame"/> when given (it runs the engine's
    /// frame itself). True when it held.
    /// </summary>
    public bool PlayUntil(App.Autoplay.IAutoPlayer player, Func<bool> done, int frames, Action<int>? frame = null)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            player.BeforeFrame(Engine);
            if (frame != null) frame(i);
            else Engine.Frame(FrameTime);
        }
        return done();
    }

    /// <summary>
    /// Managed bytes this thread allocates over <paramref name="frames"/> frames, each with the finger the callback
    /// places; the least of a few such runs, as the play goes on.
    /// </summary>
    public long AllocatedOver(int frames, Func<int, Vector2?> finger) =>
        Allocations.Least(() => { for (int i = 0; i < frames; i++) Frame(finger(i)); });

    /// <summary>Managed bytes this thread allocates over exactly one frame.</summary>
    public long AllocatedOverOneFrame()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(null);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Managed bytes this thread allocates over one frame whose input someone else fed (a built-in player).</summary>
    public long AllocatedOverOneFedFrame()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Frame(FrameTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public Vector2 ScreenPoint(float x, float y) => new(Engine.Screen.Width * x, Engine.Screen.Height * y);

    private void Frame(Vector2? finger)
    {
        Engine.Input.Feed(finger.HasValue, finger ?? default, default);
        Engine.Frame(FrameTime);
    }

    public void Dispose()
    {
        // Destroying the scene unhooks the process-wide event subscriptions of its behaviours.
        var roots = new List<SceneObject>(Engine.Roots);
        foreach (var r in roots) Engine.DestroyNow(r);
        Tessaro.GameManager.isGameStarted = false;
        try { Faults.ThrowIfAny(Engine); }
        finally { Engine.Dispose(); }
        folder.Dispose();
    }

    public static int Reveal => SceneCatalog.Reveal;
    public static int Slice => SceneCatalog.Slice;
}
