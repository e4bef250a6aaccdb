/*
 * Tests the play controller alone, with no cutter or levels: which events it raises in answer to a
 * scene load, a reset request, a release and a finish request. The tests raise those events
 * directly and compare the recorded order. Handlers hooked to the static events are removed in
 * finally blocks so that they cannot reach other tests.
 */
using Corvel.Core;
using Game.Tests.Core;
using Tessaro;
using Platform.Scene;

namespace Game.Tests.Slicing;

[Collection(ProcessWideCollection.Name)]
public sealed class GameFlowTests
{
    private static void Create(SliceWorld world) => world.Build(() => new SceneObject("Game").AddComponent<Tessaro.GameManager>());

    [Fact]
    public void A_reset_clears_the_started_flag_before_announcing_both_phases_in_order()
    {
        using var world = new SliceWorld();
        Create(world);
        // Set beforehand so that a reading of False proves the reset cleared it.
        Tessaro.GameManager.isGameStarted = true;
        var seen = new List<string>();
        Action pre = () => seen.Add($"pre:{Tessaro.GameManager.isGameStarted}"), post = () => seen.Add($"post:{Tessaro.GameManager.isGameStarted}");
        // The plus operator itself subscribes the handler, so its result is discarded.
        _ = Events.PreReset + pre;
        _ = Events.PostReset + post;
        try
        {
            Events.SceneLoaded.Call();
            Events.RequestReset.Call();
        }
        finally
        {
            _ = Events.PreReset - pre;
            _ = Events.PostReset - post;
        }

        Assert.Equal(new[] { "pre:False", "post:False", "pre:False", "post:False" }, seen);
    }

    [Fact]
    public void The_first_release_starts_the_level_once_and_later_releases_start_nothing_until_a_reset()
    {
        using var world = new SliceWorld();
        Create(world);
        using var log = new EventLog(nameof(Events.GameStart), nameof(Events.GameFinish));
        // Releases again from inside GameStart. The controller must already count as started by
        // then, or the level would start twice.
        Action again = () => Events.PointerUp.Call();
        _ = Events.GameStart + again;
        try
        {
            Events.SceneLoaded.Call();
            Events.PointerUp.Call();
            Events.RequestFinish.Call();
            Events.PointerUp.Call();
            Events.PointerUp.Call();
            Assert.Equal(new[] { "GameStart", "GameFinish" }, log.Order);

            Events.RequestReset.Call();
            Events.PointerUp.Call();
        }
        finally { _ = Events.GameStart - again; }

        Assert.Equal(new[] { "GameStart", "GameFinish", "GameStart" }, log.Order);
        Assert.True(Tessaro.GameManager.isGameStarted);
    }
}
