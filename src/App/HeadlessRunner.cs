using App.Autoplay;
using App.Profiling;
using App.Replay;
using Platform.Scene;

namespace App;

/// <summary>Steps frames at a fixed frame time without a window, sound or sleeping.</summary>
public static class HeadlessRunner
{
    public static int Run(Engine engine, AppOptions options) => Run(engine, options, Console.Out);

    /// <summary>Runs the frames; with <see cref="AppOptions.Profile"/> the figures go to <paramref name="profileOutput"/> at the end.</summary>
    /// <remarks><paramref name="journal"/>, when given, hears of every frame (the log's level lines).</remarks>
    public static int Run(Engine engine, AppOptions options, TextWriter profileOutput, SessionHooks? hooks = null, LevelJournal? journal = null)
    {
        // A replay runs as many frames as were recorded, or fewer when asked.
        int frames = hooks?.Feeder is { } feeder ? Math.Min(options.Frames ?? int.MaxValue, feeder.Frames) : options.Frames ?? 600;
        hooks?.Begin();
        var profiler = options.Profile ? new FrameProfiler(frames) : null;
        var slow = options.Verbose ? new SlowFrames(engine, 1.5, frames, "player", "game") : null;
        IAutoPlayer? player = null;
        int playerScene = -1;
        bool loadedBefore = false;
        for (int i = 0; i < frames && QuitSignals.Received == null; i++)
        {
            // Choosing a player is the host's business; the player's input and the frame are the game's.
            if (options.Autoplay && engine.Scenes.ActiveIndex != playerScene)
            {
                playerScene = engine.Scenes.ActiveIndex;
                player = options.PlayerFor(playerScene, engine);
            }
            int loads = engine.Scenes.LoadCount;
            // The game may spread a load's work over the frames after it; those frames count with the load.
            bool finishing = engine.Scenes.LoadFinishing;
            profiler?.Begin();
            slow?.Begin();
            if (hooks is not { Replaying: true })
            {
                if (player != null) player.BeforeFrame(engine);
                else engine.Input.Feed(false, default, default);
            }
            float delta = hooks != null ? hooks.BeforeFrame(options.FixedDelta) : options.FixedDelta;
            profiler?.BeginGame();
            slow?.Mark();
            engine.Frame(delta);
            hooks?.AfterFrame();
            slow?.End(i + 1);
            // The first frame starts the booted scene: its level is planted then. The frame after a load still belongs
            // to it: the first physics step files the new field's colliders in the broad phase.
            bool loaded = i == 0 || engine.Scenes.LoadCount != loads;
            profiler?.End(levelLoad: loaded || loadedBefore || finishing);
            loadedBefore = loaded;
            journal?.AfterFrame();
        }
        profiler?.Report(engine.ObjectCount).WriteTo(profileOutput);
        slow?.WriteTo(profileOutput);
        return 0;
    }
}
