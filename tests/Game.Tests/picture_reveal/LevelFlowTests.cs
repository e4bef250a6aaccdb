/*
 * Follows a level from the first touch through the opening tour, the cleared field and the win
 * panel to the stored next level and the scene reload. The tests mostly skip the blade and call
 * Win or RemoveFromList on the controller. A win shows its panel through a delayed call, so tests
 * wait 1.75 s before looking for it. Progress is kept in the prefs Level and LevelShow, which
 * NextLevel changes after a win and leaves alone otherwise.
 */
using Game.Tests.Core;
using Platform.Android;
using Platform.Logging;
using Platform.Scene;

namespace Game.Tests.PictureReveal;

[Collection(ProcessWideCollection.Name)]
public sealed class LevelFlowTests
{
    /// <summary>
    /// The arguments are maxLevel, the stored level and shown number, then the two values expected
    /// afterwards. With 12 pictures level 5 leads to 6, while 12 and the out-of-range 15 both lead
    /// to 1. With maxLevel 0 the next level is 1 whatever came before. The shown number just counts
    /// up.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5, 1, 6)]
    [InlineData(0, 7, 5, 1, 6)]
    [InlineData(12, 5, 9, 6, 10)]
    [InlineData(12, 12, 9, 1, 10)]
    [InlineData(12, 15, 9, 1, 10)]
    // The shown level stops at the top instead of wrapping round to a negative one.
    [InlineData(12, 5, int.MaxValue, 6, int.MaxValue)]
    public void The_next_level_after_a_win_follows_the_pictures_and_wraps(int maxLevel, int level, int shown, int nextLevel, int nextShown)
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20), "Texs/tu" + level, g => g.maxLevel = maxLevel,
            p => { p.SetInt("Level", level); p.SetInt("LevelShow", shown); });
        rig.World.Step();
        rig.Game.Win();
        // The panel is due after 1.7 s, and the extra 0.05 s keeps the check clear of the frame
        // edge.
        rig.World.StepSeconds(1.75f);
        Assert.True(rig.WinPanel.ActiveSelf);

        rig.Game.NextLevel();

        Assert.Equal(nextLevel, rig.Engine.Prefs.GetInt("Level"));
        Assert.Equal(nextShown, rig.Engine.Prefs.GetInt("LevelShow"));
        // NextLevel only asks for the load. The scene is replaced in a later step, so the rig can
        // still be inspected here.
        Assert.True(rig.Engine.Scenes.IsLoadPending);
        Assert.False(rig.WinPanel.ActiveSelf);
    }

    [Fact]
    public void Leaving_without_a_win_stores_nothing_and_reloads()
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20), configure: g => g.maxLevel = 12, prefs: p => { p.SetInt("Level", 4); p.SetInt("LevelShow", 9); });
        // The stored level is 4, so its picture has to be registered before the first step loads
        // it.
        rig.Engine.Resources.Register("Texs/tu4", RevealRig.Opaque(20, 20));
        rig.World.Step();

        rig.Game.NextLevel();

        Assert.Equal(4, rig.Engine.Prefs.GetInt("Level"));
        Assert.Equal(9, rig.Engine.Prefs.GetInt("LevelShow"));
        Assert.True(rig.Engine.Scenes.IsLoadPending);
        // The reload takes the controller down with its scene; nothing may reach it through the shared instance after.
        rig.World.Step();
        Assert.False(rig.Game.IsAlive);
        Assert.Null(GameManager.instance);
    }

    [Fact]
    public void Removing_the_last_block_wins_once_and_shows_the_panel_after_1_7_seconds()
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20), configure: g => { g.边长 = 2; g.切割放大 = true; });
        rig.World.Step();
        var blocks = rig.Blocks.ToArray();
        Assert.Equal(4, blocks.Length);
        var stranger = new SceneObject("not grass");

        // Neither an object outside the field nor a block removed twice may count. If either did,
        // the win would come with one block still standing.
        rig.Game.RemoveFromList(stranger);
        for (int i = 0; i < 3; i++) rig.Game.RemoveFromList(blocks[i]);
        rig.Game.RemoveFromList(blocks[0]);
        Assert.False(rig.Game.realwin);
        Assert.Single(rig.Blocks);

        // Taken just before the win, so the later comparisons show that exactly one call was added
        // and that a repeated removal adds no second one.
        int pending = rig.Engine.DelayedCalls.PendingCount;
        rig.Game.RemoveFromList(blocks[3]);
        Assert.True(rig.Game.realwin);
        Assert.True(rig.Part.ActiveSelf);
        Assert.True(rig.Presenter.win);
        Assert.True(rig.Game.IsCallPending("LateShow"));
        Assert.Equal(pending + 1, rig.Engine.DelayedCalls.PendingCount);
        rig.Game.RemoveFromList(blocks[3]);
        Assert.Equal(pending + 1, rig.Engine.DelayedCalls.PendingCount);

        rig.World.StepSeconds(1.65f);
        Assert.False(rig.WinPanel.ActiveSelf);
        rig.World.StepSeconds(0.1f);
        Assert.True(rig.WinPanel.ActiveSelf);
        // The cutting zoom is on in this test, so the win brings the camera to 1. With it off the
        // value stays 0.
        Assert.Equal(1f, rig.Fellow.y);
    }

    [Fact]
    public void The_first_touch_starts_once_and_without_the_tour_steering_is_allowed_at_once()
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20), prefs: p => p.SetInt("Haptic", 1));
        rig.World.Step();
        // Cleared after planting, so that the list holds only what the touch causes.
        AndroidDevice.Vibrator.Clear();
        Assert.True(rig.Tip.ActiveSelf);
        Assert.False(rig.Steer.canCut);

        rig.Engine.Input.Feed(true, new Vector2(100f, 100f), default);
        rig.World.Step();
        Assert.True(rig.Game.startnow);
        Assert.False(rig.Tip.ActiveSelf);
        Assert.True(rig.Steer.canCut);
        // No tour: the camera stays where it is.
        Assert.Equal(0f, rig.Fellow.y);
        Assert.Equal(new long[] { 20 }, Durations());

        // The finger has to lift before a second press can count as a new touch. That press must
        // not start the level again or vibrate.
        rig.Engine.Input.Feed(false, default, default);
        rig.World.Step();
        rig.Engine.Input.Feed(true, new Vector2(100f, 100f), default);
        rig.World.Step();
        Assert.Single(Durations());
    }

    [Fact]
    public void The_opening_tour_flies_over_the_picture_then_hands_over_to_the_player()
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20), configure: g => g.开局锁定美女 = true);
        rig.World.Step();
        Assert.True(rig.Presenter.wait);
        Assert.False(rig.Presenter.cutMachineObj!.ActiveSelf);
        var cam = rig.Game.camFellow!.Transform;
        var home = cam.Position;

        rig.Touch();
        // From here the tour is checked by time since the touch. At 1 s the camera is halfway
        // between g1 and g2, at 3.05 s the offset is back to 0 but steering is still locked, at
        // 3.25 s it is unlocked, and at 4.25 s the camera is home and the machine visible.
        Assert.Equal(9f, rig.Fellow.y);
        rig.World.StepSeconds(1f);
        Assert.Equal(Vector3.Lerp(rig.Game.g1!.Position, rig.Game.g2!.Position, 0.5f).Y, cam.Position.Y, 1);
        rig.World.StepSeconds(2.05f);
        Assert.False(rig.Steer.canCut);
        Assert.Equal(0f, rig.Fellow.y);
        rig.World.StepSeconds(0.2f);
        Assert.True(rig.Steer.canCut);
        rig.World.StepSeconds(1f);
        Assert.Equal(home, cam.Position);
        Assert.False(rig.Presenter.wait);
        Assert.True(rig.Presenter.cutMachineObj.ActiveSelf);
    }

    [Fact]
    public void A_field_with_nothing_to_cut_counts_as_cleared_at_the_first_touch()
    {
        // An alpha of 0.2 is too faint for any pixel to plant a block, so the field comes out
        // empty.
        var clear = RevealRig.Picture(20, 20, (_, _) => new Color(1f, 1f, 1f, 0.2f));
        using var rig = new RevealRig(clear, configure: g => { g.maxLevel = 12; g.开局锁定美女 = true; });
        rig.World.Step();
        Assert.Empty(rig.Blocks);
        // Waiting alone must not win the level; the empty field counts as cleared only once the
        // player touches.
        rig.World.StepSeconds(2f);
        Assert.False(rig.Game.realwin);
        // The progress bar reads nothing mown (not a 0/0) until the win fills it.
        Assert.Equal(0f, rig.Game.MownShare);

        rig.Touch();
        Assert.True(rig.Game.realwin);
        Assert.Equal(1f, rig.Game.MownShare);
        Assert.Contains(rig.World.Log, r => r.Level == LogLevel.Warning && r.Message.Contains("no grass to cut", StringComparison.Ordinal));
        rig.World.StepSeconds(1.75f);
        Assert.True(rig.WinPanel.ActiveSelf);
        // A cleared level neither tours the picture nor hands the blade to the player.
        rig.World.StepSeconds(1.6f);
        // 3.35 s have passed since the touch, beyond the 3.25 s at which the tour would have
        // unlocked steering.
        Assert.False(rig.Steer.canCut);
        // Without the cutting zoom the camera stays back at the win too.
        Assert.Equal(0f, rig.Fellow.y);

        rig.Game.NextLevel();
        // Neither pref was set, and both end at 2, so a missing value counts as 1.
        Assert.Equal(2, rig.Engine.Prefs.GetInt("Level"));
        Assert.Equal(2, rig.Engine.Prefs.GetInt("LevelShow"));
    }

    [Fact]
    public void A_missing_picture_does_not_trap_the_player_either()
    {
        // No picture is registered for level 99, so the field is empty and the first touch wins.
        // As 99 is above maxLevel, the next level wraps to 1 while the shown number goes on from
        // 40 to 41.
        using var rig = new RevealRig(configure: g => g.maxLevel = 12, prefs: p => { p.SetInt("Level", 99); p.SetInt("LevelShow", 40); });
        rig.World.Step();

        rig.Touch();
        rig.World.StepSeconds(1.75f);
        Assert.True(rig.WinPanel.ActiveSelf);
        rig.Game.NextLevel();

        Assert.Equal(1, rig.Engine.Prefs.GetInt("Level"));
        Assert.Equal(41, rig.Engine.Prefs.GetInt("LevelShow"));
    }

    /// <summary>
    /// Lists the lengths in call order and skips calls of other kinds, so a test can check both how
    /// many vibrations there were and how long each was.
    /// </summary>
    private static long[] Durations()
    {
        var calls = AndroidDevice.Vibrator.Calls;
        var list = new List<long>();
        for (int i = 0; i < calls.Count; i++) if (calls[i].Kind == VibratorCallKind.Vibrate) list.Add(calls[i].Milliseconds);
        return list.ToArray();
    }
}
