/*
 * Checks the engine as a whole: default options, which engine is current, the data folder with its
 * log and preferences, tween messages in the log, and the order of stages in a frame. TestWorld
 * holds one engine, E, and some tests create another beside it. Engine.Current is static and
 * decides where a new object without a parent goes, so Dispose makes E current again before
 * tearing the world down.
 */
using System.Collections;
using Platform;
using Platform.Logging;
using Platform.Scene;
using Platform.Tests.Support;
using Platform.Tweening;

namespace Platform.Tests.Scene;

[Collection(EngineCollection.Name)]
public sealed class EngineTests : IDisposable
{
    private readonly TestWorld world = new();
    /// <summary>
    /// A fresh path per test, not created here. A test may turn it into a directory or a file,
    /// which is why Dispose handles both.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
    private Engine E => world.Engine;
    private Journal J => world.Journal;

    public void Dispose()
    {
        world.Engine.MakeCurrent();
        world.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        else if (File.Exists(folder)) File.Delete(folder);
    }

    [Fact]
    public void An_engine_made_without_options_is_headless_with_resources_beside_the_program()
    {
        Assert.True(new EngineOptions().Headless);
        using var plain = new Engine();
        using var echoing = new Engine(new EngineOptions { EchoLogToConsole = true, ResourceRoot = folder });

        Assert.True(plain.Options.Headless);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), plain.Resources.Root);
        Assert.False(plain.Log.EchoToConsole);
        Assert.True(echoing.Log.EchoToConsole);
        Assert.Equal(folder, echoing.Resources.Root);
    }

    [Fact]
    public void A_second_engine_takes_the_facades_only_when_made_current_or_run_and_its_disposal_leaves_them()
    {
        // Construction alone does not take over while E is current; the Frame call below does.
        var other = new Engine();
        Assert.Same(E, Engine.Current);

        other.Frame(TestWorld.Dt);
        Assert.Same(other, Engine.Current);
        // Made while other is current, so it belongs to other.
        var mount = new SceneObject("mount");
        E.MakeCurrent();
        // A child joins its parent's engine, not the current one.
        var rider = SceneObject.Create("rider", mount.Transform);
        Assert.Same(other, rider.Engine);
        Assert.DoesNotContain(rider, E.FindObjectsOfType<Transform>().ConvertAll(t => t.SceneObject));

        E.MakeCurrent();
        other.Dispose();
        Assert.Same(E, Engine.Current);
    }

    [Fact]
    public void An_engine_with_a_data_folder_makes_it_and_leaves_its_log_and_preferences_there_when_disposed()
    {
        var data = Path.Combine(folder, "nested", "data");
        var engine = new Engine(new EngineOptions { DataDirectory = data, ResourceRoot = folder });
        // The constructor has made both missing levels, "nested" and "data".
        Assert.True(Directory.Exists(data));
        engine.Prefs.SetInt("best", 7);
        engine.Log.Info("a line for the file");
        engine.Dispose();
        // The folder may pass to another engine now: this one's log no longer writes there.
        engine.Log.Info("a line after the end");

        Assert.Contains("\"best\"", File.ReadAllText(Path.Combine(data, "preferences.json")));
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("a line for the file", log);
        Assert.DoesNotContain("a line after the end", log);
    }

    [Fact]
    public void A_file_in_place_of_the_data_folder_does_not_stop_the_engine()
    {
        // A file at this path makes it impossible to create the directory. The preferences must
        // still answer during the engine's life, and the file must keep its text.
        File.WriteAllText(folder, "in the way");

        using var engine = new Engine(new EngineOptions { DataDirectory = folder, ResourceRoot = folder });
        engine.Prefs.SetInt("best", 7);

        Assert.Equal(7, engine.Prefs.GetInt("best"));
        Assert.Equal("in the way", File.ReadAllText(folder));
    }

    [Theory]
    [InlineData(TweenLogLevel.Error, LogLevel.Error)]
    [InlineData(TweenLogLevel.Warning, LogLevel.Warning)]
    [InlineData(TweenLogLevel.Info, LogLevel.Info)]
    public void Tween_messages_reach_the_log_at_their_own_level(TweenLogLevel level, LogLevel expected)
    {
        // Calls the sink that the engine installed, so no tween has to go wrong to produce a
        // message.
        E.Tweens.LogSink!(level, "tween says");

        Assert.Contains(world.Logged, r => r.Message == "tween says" && r.Level == expected);
    }

    private sealed class Busy : Probe
    {
        protected internal override void OnStart()
        {
            base.OnStart();
            StartRoutine(Waits());
        }

        private IEnumerator Waits()
        {
            // Holds the entry back by one frame: the routine starts in the first, and
            // "busy:routine" appears between the second frame's Update and LateUpdate.
            yield return null;
            journal?.Add(label + ":routine");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_measured_frame_does_every_stage_once_in_order_like_a_plain_one(bool measured)
    {
        E.Scenes.Register(0, "first", _ => { });
        E.Scenes.Register(1, "second", _ => { });
        E.Boot(0);
        var busy = world.Spawn<Busy>("busy");
        var doomed = world.Spawn("doomed");
        float tweened = 0f;
        E.Tweens.To(0f, 1f, v => tweened = v, 0.01f);
        // Clears itself, so the destroy is asked once. The doomed object still gets Update and
        // LateUpdate in that frame and is torn down after them.
        busy.onUpdate = _ => { doomed.SceneObject.Destroy(); busy.onUpdate = null; };
        // One mark more than there are stages, because n stages have n + 1 boundaries.
        long[]? marks = measured ? new long[Engine.StageNames.Length + 1] : null;
        E.StageMarks = marks;
        E.Input.Enqueue(InputEvent.Focus(false));
        // The load waits for a frame, so the KeepAcrossLoads calls after it still save both
        // objects.
        E.Scenes.Load(1);
        busy.SceneObject.KeepAcrossLoads();
        doomed.SceneObject.KeepAcrossLoads();
        // Drops the calls caused by spawning, so the list below begins with the first frame.
        J.Take();

        world.Step(2);

        Assert.Equal(new[]
        {
            "busy:Focus(False)", "doomed:Focus(False)",
            "busy:Start", "doomed:Start", "busy:Update", "doomed:Update", "busy:LateUpdate", "doomed:LateUpdate",
            "doomed:Disable", "doomed:Destroy",
            "busy:Update", "busy:routine", "busy:LateUpdate",
        }, J.Take());
        Assert.Equal(1, E.Scenes.ActiveIndex);
        // 0.01 s is shorter than one 1/60 s frame, so the tween has reached its end.
        Assert.Equal(1f, tweened);
        Assert.Equal(1, E.PhysicsStepsLastFrame); // two 1/60 s frames make up one 0.02 s step
        if (marks != null)
            for (int i = 0; i < marks.Length; i++) Assert.True(marks[i] > 0 && (i == 0 || marks[i] >= marks[i - 1]), $"mark {i}");
    }
}
