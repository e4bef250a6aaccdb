/*
 * Checks how progress earned in a level is poured into the stored xp total, and how both numbers
 * are reset, read and announced. The tests raise RequestHpFill or call HPManager's static methods,
 * step the world by hand and compare the counters, the "xp" preference and the number of events
 * logged. HPManager's counters are static, so a test relies on SliceWorld to clear them first.
 */
using Corvel.Core;
using Game.Tests.Core;
using Tessaro;
using Platform.Scene;

namespace Game.Tests.Slicing;

[Collection(ProcessWideCollection.Name)]
public sealed class XpFillTests
{
    // An eighth of a second is exact in binary, so the fill's halfway point falls on a frame.
    private const float Step = 0.125f;

    private static HPManager Create(SliceWorld world)
    {
        HPManager hp = null!;
        world.Build(() => hp = new SceneObject("HP").AddComponent<HPManager>());
        return hp;
    }

    [Fact]
    public void The_fill_pours_the_progress_into_the_stored_total_over_one_second_and_ends_two_seconds_after_the_request()
    {
        using var world = new SliceWorld();
        Create(world);
        using var log = new EventLog(nameof(Events.HpFilled));
        HPManager.currentProgress = 130;
        world.Engine.Prefs.SetInt("xp", 1000);

        // The fill waits 0.5 s, pours for 1 s and holds for 0.5 s. With steps of 0.125 s nothing
        // has moved after 4 steps, half of 130 has moved after 8, all of it after 12, and HpFilled
        // comes on step 16. Progress and total add up to 1130 at each check.
        Events.RequestHpFill.Call();
        world.Step(4, Step);
        Assert.Equal((130, 1000), (HPManager.GetCurrentProgress(), HPManager.GetHP()));
        world.Step(4, Step);
        Assert.Equal((65, 1065), (HPManager.GetCurrentProgress(), HPManager.GetHP()));
        world.Step(4, Step);
        Assert.Equal((0, 1130), (HPManager.GetCurrentProgress(), world.Engine.Prefs.GetInt("xp")));
        world.Step(3, Step);
        Assert.Equal(0, log.Count(nameof(Events.HpFilled)));
        world.Step(1, Step);
        Assert.Equal(1, log.Count(nameof(Events.HpFilled)));
        // One more second shows that the fill neither runs again nor repeats its event.
        world.Step(8, Step);
        Assert.Equal((0, 1130, 1), (HPManager.GetCurrentProgress(), HPManager.GetHP(), log.Count(nameof(Events.HpFilled))));
    }

    [Fact]
    public void An_empty_fill_still_announces_both_counters_every_frame_and_ends_with_the_filled_event()
    {
        using var world = new SliceWorld();
        Create(world);
        using var log = new EventLog(nameof(Events.ProgressChanged), nameof(Events.HpChanged), nameof(Events.HpFilled));

        Events.RequestHpFill.Call();
        world.Step(16, Step);

        // The one-second pour covers 8 of these steps, and a ninth announcement is allowed for the
        // frame at its edge.
        Assert.InRange(log.Count(nameof(Events.ProgressChanged)), 8, 9);
        Assert.Equal(log.Count(nameof(Events.ProgressChanged)), log.Count(nameof(Events.HpChanged)));
        Assert.Equal(1, log.Count(nameof(Events.HpFilled)));
        Assert.Equal((0, 0), (HPManager.GetCurrentProgress(), HPManager.GetHP()));
    }

    [Fact]
    public void A_reset_sizes_the_progress_by_the_level_and_four_perfect_cuts_fill_it()
    {
        using var world = new SliceWorld();
        using var log = new EventLog(nameof(Events.ProgressChanged));
        var rig = CutterRig.Build(world, CutterRig.Levels(4));
        HPManager.currentProgress = 75;

        // Loading must drop the leftover 75 and set the maximum to 50 for each of the level's 4
        // cuts, which is 200. It does so without raising ProgressChanged.
        rig.Load();
        Assert.Equal((0, 200), (HPManager.GetCurrentProgress(), HPManager.GetMaxProgress()));
        Assert.Equal(0, log.Count(nameof(Events.ProgressChanged)));

        // A perfect cut, given as 1, adds 50, so four reach the maximum exactly.
        for (int i = 0; i < 4; i++) HPManager.IncreaseProgress(1f);
        Assert.Equal(200, HPManager.GetCurrentProgress());
    }

    [Fact]
    public void Without_a_stored_total_the_xp_is_zero_and_setting_it_announces_it()
    {
        using var world = new SliceWorld();
        using var log = new EventLog(nameof(Events.HpChanged));

        // The log is already listening here, so the single HpChanged counted below also shows that
        // reading the total announces nothing.
        Assert.Equal(0, HPManager.GetHP());
        HPManager.SetHP(42);

        Assert.Equal(42, world.Engine.Prefs.GetInt("xp"));
        Assert.Equal(1, log.Count(nameof(Events.HpChanged)));
    }
}
