/*
 * Runs the game's start-up services against a test engine and checks what they leave behind: tween
 * settings, the ApplicationManager that relays pause, resume and scene loads as events, the
 * settings assets and the pools. A TestWorld provides the engine, and stepping it moves time
 * forward by hand. Tests that pass startupServices: false call the loader or a single manager
 * themselves, so that they control when it runs. Handlers on the static events and registered
 * resources are undone in finally blocks, because the classes of this collection share
 * process-wide state.
 */
using Corvel;
using Corvel.Core;
using Game.Tests.Core;
using Platform.Logging;
using Platform.Scene;
using Platform.Tweening;

namespace Game.Tests.core;

[Collection(ProcessWideCollection.Name)]
public sealed class StartupTests
{
    [Fact]
    public void A_tween_without_an_ease_moves_linearly()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        o.Transform.TweenPositionX(10f, 1f);
        w.StepSeconds(0.25f);
        // A quarter of the way to 10 is 2.5 on a straight line; a quadratic ease-in, for example,
        // would give 0.625.
        Assert.Equal(2.5f, o.Transform.Position.X, 2);
    }

    [Fact]
    public void Leaving_pauses_every_tween_and_returning_plays_them_including_one_the_game_paused()
    {
        using var w = new TestWorld();
        w.Engine.Boot(BootScene(w.Engine));
        var o = new SceneObject("o");
        var running = o.Transform.TweenPositionX(10f, 1f);
        var paused = o.Transform.TweenPositionY(10f, 1f);
        // Paused by the test rather than by losing focus, to see whether returning tells the two
        // apart.
        paused.Pause();
        w.StepSeconds(0.2f);
        float x = o.Transform.Position.X;
        w.Engine.SetFocus(false);
        w.StepSeconds(0.5f);
        // Half a second passes without focus, yet the position is exactly the one read before.
        Assert.Equal(x, o.Transform.Position.X);
        // The clock still runs at full scale, so the tweens stopped because they were paused and
        // not because time did.
        Assert.Equal(1f, w.Engine.Clock.TimeScale);
        w.Engine.SetFocus(true);
        w.StepSeconds(0.2f);
        Assert.True(o.Transform.Position.X > x);
        // Regaining focus plays every tween, so this one runs although it was paused before focus
        // was lost. Code that needs a tween to stay paused cannot rely on Pause alone.
        Assert.True(paused.IsPlaying);
        Assert.True(o.Transform.Position.Y > 0f);
    }

    [Fact]
    public void With_the_flag_the_time_scale_changes_before_the_event_is_raised()
    {
        using var w = new TestWorld();
        w.Engine.Boot(BootScene(w.Engine));
        var relay = w.Engine.FindObjectOfType<ApplicationManager>()!;
        relay.isNeedToChangeTimeScale = true;
        var seen = new List<float>();
        // Each handler records the scale at the moment it is called, so a raise that came before
        // the change would record the old value.
        Action paused = () => seen.Add(w.Engine.Clock.TimeScale);
        Action resumed = () => seen.Add(w.Engine.Clock.TimeScale);
        Events.ApplicationPaused = Events.ApplicationPaused + paused;
        Events.ApplicationResumed = Events.ApplicationResumed + resumed;
        try
        {
            w.Engine.SetFocus(false);
            w.Engine.SetFocus(true);
            w.Engine.SetPaused(true);
            w.Engine.SetPaused(false);
        }
        finally
        {
            Events.ApplicationPaused = Events.ApplicationPaused - paused;
            Events.ApplicationResumed = Events.ApplicationResumed - resumed;
        }
        // Losing focus and being paused each give 0, and their opposites each give 1, so both
        // routes change the scale and raise the events.
        Assert.Equal(new[] { 0f, 1f, 0f, 1f }, seen);
    }

    [Fact]
    public void Each_scene_load_raises_scene_loaded_once_and_the_relay_survives()
    {
        using var w = new TestWorld(startupServices: false);
        int loads = 0;
        Action onLoaded = () => loads++;
        // Subscribed before Boot, so that the load done by booting is counted as well.
        Events.SceneLoaded = Events.SceneLoaded + onLoaded;
        try
        {
            // The hook has to be set before Boot, since the world was made without start-up
            // services and nothing else here would create the relay.
            w.Engine.StartupHook = _ => AutoLoader.LoadAutoLoadableObjects();
            w.Engine.Boot(BootScene(w.Engine));
            Assert.Equal(1, loads);
            var relay = w.Engine.FindObjectOfType<ApplicationManager>();
            Assert.NotNull(relay);
            w.Engine.Scenes.Load(0);
            w.Step();
            Assert.Equal(2, loads);
            // The very same object is found after the load, and only one, so loading a scene
            // neither destroys the relay nor adds a second.
            Assert.Same(relay, w.Engine.FindObjectOfType<ApplicationManager>());
            Assert.Single(w.Engine.FindObjectsOfType<ApplicationManager>());

            // A relay that is gone relays nothing.
            relay!.SceneObject.Destroy();
            w.Step();
            w.Engine.Scenes.Load(0);
            w.Step();
            // A third load leaves the count at 2, which shows that the relay is what raises
            // SceneLoaded.
            Assert.Equal(2, loads);
        }
        finally { Events.SceneLoaded = Events.SceneLoaded - onLoaded; }
    }

    [Fact]
    public void Start_up_services_run_in_order_once_per_run()
    {
        // The comparison is by position, so adding or reordering a service in AutoLoader has to be
        // repeated here.
        Assert.Equal(new[] { typeof(ScriptableManager), typeof(PoolsManager), typeof(ApplicationManagerLoader), typeof(TweenManager) },
            AutoLoader.Services.ToArray());
        using var w = new TestWorld();
        AutoLoader.LoadAutoLoadableObjects();
        Assert.Single(w.Engine.FindObjectsOfType<ApplicationManager>());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_start_up_sets_the_tween_service_as_the_game_needs_it()
    {
        using var w = new TestWorld();
        int objects = w.Engine.ObjectCount;
        AutoLoader.LoadAutoLoadableObjects();
        var tweens = w.Engine.Tweens;

        // The stand-ins that run every tween shortcut once at start-up are gone again.
        Assert.Equal(objects, w.Engine.ObjectCount);
        // Looks by name as well, since an equal count could hide one object lost and one left
        // over.
        Assert.DoesNotContain(w.Engine.Roots, o => o.Name.StartsWith("tween stand-in", StringComparison.Ordinal));
        // Faults in tween callbacks go to the engine's own handling, not swallowed by the service; room for the
        // game's busiest screens without growing; a tween made without an ease is linear; dead tweens are not
        // reused, so a tween the game still holds is never quietly turned into another one.
        Assert.False(tweens.UseSafeMode);
        Assert.Equal((500, 100), (tweens.TweensCapacity, tweens.SequencesCapacity));
        Assert.Equal(Ease.Linear, tweens.DefaultEaseType);
        Assert.False(tweens.DefaultTimeScaleIndependent);
        Assert.False(tweens.RecycleAllByDefault);
    }

    private static int BootScene(Engine e)
    {
        // Registers scene 0 only when the engine lacks it, and returns its index so that the call
        // can be passed straight to Boot.
        if (!e.Scenes.Has(0)) e.Scenes.Register(0, "empty", _ => new SceneObject("thing"));
        return 0;
    }

    /// <summary>
    /// Private to these tests, so no asset of the game can be of this type and affect which one is
    /// kept.
    /// </summary>
    private sealed class TwinSettings : AutoLoadableScriptable { }

    [Fact]
    public void A_second_settings_asset_of_one_type_is_refused_with_an_error_and_the_first_stays()
    {
        using var w = new TestWorld(startupServices: false);
        var first = new TwinSettings();
        var second = new TwinSettings();
        w.Engine.Resources.Register("Twins/a", first);
        w.Engine.Resources.Register("Twins/b", second);
        try
        {
            ScriptableManager.AutoLoad();

            var kept = ScriptableManager.GetScriptableObject<TwinSettings>();
            // Either asset may win, as the test does not depend on the order in which they are
            // loaded.
            Assert.True(ReferenceEquals(kept, first) || ReferenceEquals(kept, second));
            var error = Assert.Single(w.Log, r => r.Level == LogLevel.Error);
            Assert.StartsWith("Two settings assets of type TwinSettings", error.Message);
            // A third of the type is refused too, while the first stays.
            w.Engine.Resources.Register("Twins/c", new TwinSettings());
            ScriptableManager.AutoLoad();
            // The log keeps the error of the first load. This load finds three assets, keeps one
            // and refuses two, so 1 + 2 = 3.
            Assert.Equal(3, w.Log.Count(r => r.Level == LogLevel.Error));
            // Registering a plain object under the same name replaces the asset, which takes it
            // out of the next load.
            w.Engine.Resources.Register("Twins/c", new object());

            // Loading again after the assets went forgets the old registration.
            w.Engine.Resources.Register("Twins/a", new object());
            w.Engine.Resources.Register("Twins/b", new object());
            ScriptableManager.AutoLoad();
            Assert.Throws<KeyNotFoundException>(() => ScriptableManager.GetScriptableObject<TwinSettings>());
        }
        finally
        {
            // Runs after a failed assertion too: the names are overwritten and the reload drops
            // the registration, so later tests do not find these assets.
            w.Engine.Resources.Register("Twins/a", new object());
            w.Engine.Resources.Register("Twins/b", new object());
            ScriptableManager.AutoLoad();
        }
    }

    /// <summary>
    /// The two templates differ only in their type, which is what pools are keyed by.
    /// </summary>
    private sealed class BallTemplate : PooledElementTemplate { }
    private sealed class StarTemplate : PooledElementTemplate { }

    [Fact]
    public void Pools_are_made_per_template_type_from_the_whole_tree_and_made_afresh_on_a_new_load()
    {
        using var w = new TestWorld(startupServices: false);
        w.Engine.Resources.Register("Pools/ball1", new BallTemplate());
        w.Engine.Resources.Register("Pools/deep/ball2", new BallTemplate());
        w.Engine.Resources.Register("Pools/star", new StarTemplate());
        try
        {
            PoolsManager.AutoLoad();
            // Three templates of two types give two pools; the ball in the deeper folder joins the
            // other ball.
            Assert.Equal(2, PoolsManager.PoolCount);

            w.Engine.Resources.Register("Pools/star", new object());
            PoolsManager.AutoLoad();
            // With the star replaced only the ball type remains. Pools added on top of the old
            // ones would not bring the count down to 1.
            Assert.Equal(1, PoolsManager.PoolCount);
        }
        finally
        {
            foreach (var name in new[] { "Pools/ball1", "Pools/deep/ball2", "Pools/star" }) w.Engine.Resources.Register(name, new object());
            PoolsManager.AutoLoad();
        }
    }
}
