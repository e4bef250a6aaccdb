using App.Autoplay;
using Corvel.Core;
using Platform.Rendering;

namespace App.Tests.Allocation;

/// <summary>
/// Whole stretches of play by the built-in players allocate nothing in the game's own frames, so no collection
/// interrupts play. Left out are the level loads, the frames that build a tween (the game keeps tween recycling off,
/// so each is a new object) and, in the picture game, the frames that make or destroy objects (a dropped block going,
/// a half made when no spare was left); the player's own turn is not the game and is not measured.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SteadyPlayAllocationTests
{
    [Fact]
    public void Slicing_levels_allocate_nothing_from_strike_and_cut_to_count_up_finish_and_the_next_start()
    {
        using var game = new InProcessGame(InProcessGame.Slice);
        var player = new SliceAutoPlayer();
        int resets = 0, slices = 0;
        Action onReset = () => resets++;
        Action<int, int> onSlice = (_, _) => slices++;
        Events.PostReset = Events.PostReset + onReset;
        Events.SuccessfulSlice = Events.SuccessfulSlice + onSlice;
        try
        {
            var cutter = game.Engine.FindObjectOfType<Tessaro.Cutter>();
            Assert.NotNull(cutter);
            // One whole level first: the lists grow to what a level needs.
            Assert.True(game.PlayUntil(player, () => resets >= 2, 4000), "the first level never ended");

            var log = new FrameLog();
            int strikes = 0;
            int slicesBefore = slices, resetsBefore = resets;
            long freshAtStart = game.Engine.Tweens.FreshlyMadeCount;
            bool done = game.PlayUntil(player, () => resets >= resetsBefore + 2, 6000, frame =>
            {
                bool armed = cutter.canCut;
                int loads = game.Engine.Scenes.LoadCount;
                long fresh = game.Engine.Tweens.FreshlyMadeCount;
                long bytes = game.AllocatedOverOneFedFrame();
                if (armed && !cutter.canCut) strikes++;
                // A strike's cut lends its meshes and records from the cutter's pool and the halves fly on half objects
                // the cutter keeps, so only the frames that build a tween pay for it.
                bool madeTween = game.Engine.Tweens.FreshlyMadeCount != fresh;
                log.Add(frame, bytes, excluded: madeTween || game.Engine.Scenes.LoadCount != loads);
            });

            Assert.True(done, "two more levels should have been played");
            Assert.True(slices - slicesBefore >= 4, $"only {slices - slicesBefore} cuts in two levels");
            Assert.True(strikes >= slices - slicesBefore, $"{strikes} strikes for {slices - slicesBefore} cuts");
            Assert.True(log.Measured > 1000, $"only {log.Measured} frames measured");
            Assert.True(log.Allocating == 0, log.Describe());
            // Past the first level every animation replays the tweens its call site kept: no frame was left out for one.
            Assert.Equal(freshAtStart, game.Engine.Tweens.FreshlyMadeCount);
        }
        finally
        {
            Events.PostReset = Events.PostReset - onReset;
            Events.SuccessfulSlice = Events.SuccessfulSlice - onSlice;
        }
    }

    [Fact]
    public void Picture_reveal_allocates_nothing_while_mowing_three_levels_cuts_included_outside_the_frames_that_drop_pieces()
    {
        using var game = new InProcessGame(InProcessGame.Reveal);
        var player = new RevealAutoPlayer();
        var manager = GameManager.instance;
        Assert.NotNull(manager);
        // Into the mowing, past the first cuts: the pools and lists have grown to what a level needs.
        Assert.True(game.PlayUntil(player, () => manager.cutFellowManager?.canCut == true, 1200), "steering was never allowed");
        game.PlayUntil(player, () => false, 240);

        var log = new FrameLog();
        int cutFrames = 0;
        int loadsAtStart = game.Engine.Scenes.LoadCount;
        game.PlayUntil(player, () => game.Engine.Scenes.LoadCount >= loadsAtStart + 3, 5000, frame =>
        {
            var m = GameManager.instance!;
            int objects = game.Engine.ObjectCount, standing = Standing(m), loads = game.Engine.Scenes.LoadCount;
            bool mowing = Mowing(m);
            long bytes = game.AllocatedOverOneFedFrame();
            // A cut takes its halves from the spares made at the load: only a frame that makes or destroys objects
            // (a dropped block going, a half made when no spare was left) is left out.
            bool excluded = !mowing || !Mowing(GameManager.instance!) || game.Engine.ObjectCount != objects || game.Engine.Scenes.LoadCount != loads;
            if (!excluded && Standing(m) != standing) cutFrames++;
            log.Add(frame, bytes, excluded);
        });

        Assert.True(game.Engine.Scenes.LoadCount >= loadsAtStart + 3, "three levels should have been mowed and won");
        Assert.True(log.Measured > 200, $"only {log.Measured} mowing frames were measured");
        Assert.True(cutFrames > 50, $"only {cutFrames} frames that cut were measured");
        Assert.True(log.Allocating == 0, log.Describe());
    }

    [Fact]
    public void Picture_reveal_tours_and_wins_after_the_first_level_replay_their_tweens_and_allocate_nothing()
    {
        using var game = new InProcessGame(InProcessGame.Reveal);
        var player = new RevealAutoPlayer();
        // The first level plays every animation once: from then on each call site has a tween to replay.
        int loadsAtStart = game.Engine.Scenes.LoadCount;
        Assert.True(game.PlayUntil(player, () => game.Engine.Scenes.LoadCount >= loadsAtStart + 1, 5000), "the first level was never won");

        var log = new FrameLog();
        int tourOrWin = 0;
        long fresh = game.Engine.Tweens.FreshlyMadeCount;
        int loadsBefore = game.Engine.Scenes.LoadCount;
        game.PlayUntil(player, () => game.Engine.Scenes.LoadCount >= loadsBefore + 2, 6000, frame =>
        {
            int objects = game.Engine.ObjectCount, loads = game.Engine.Scenes.LoadCount;
            bool finishing = game.Engine.Scenes.LoadFinishing;
            bool mowing = Mowing(GameManager.instance!);
            long bytes = game.AllocatedOverOneFedFrame();
            bool excluded = finishing || game.Engine.Scenes.LoadFinishing || game.Engine.ObjectCount != objects || game.Engine.Scenes.LoadCount != loads;
            if (!excluded && !mowing) tourOrWin++;
            log.Add(frame, bytes, excluded);
        });

        Assert.True(game.Engine.Scenes.LoadCount >= loadsBefore + 2, "two more levels should have been won");
        Assert.True(tourOrWin > 200, $"only {tourOrWin} frames of tours and wins were measured");
        Assert.Equal(fresh, game.Engine.Tweens.FreshlyMadeCount);
        Assert.True(log.Allocating == 0, log.Describe());
    }

    /// <summary>Steering is allowed and the field not yet cleared: the opening tour and the win are not mowing.</summary>
    private static bool Mowing(GameManager manager) => manager.cutFellowManager?.canCut == true && !manager.IsWon;

    private static int Standing(GameManager manager)
    {
        int n = 0;
        var list = manager.levelspawn;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsAlive && list[i].GetComponent<MeshRenderer>() is { Enabled: true }) n++;
        return n;
    }

    private sealed class FrameLog
    {
        private readonly List<(int Frame, long Bytes)> allocating = new();
        public int Measured { get; private set; }
        public int Allocating => allocating.Count;

        public void Add(int frame, long bytes, bool excluded)
        {
            if (excluded) return;
            Measured++;
            if (bytes != 0) allocating.Add((frame, bytes));
        }

        public string Describe()
        {
            var first = allocating.Take(8).Select(a => $"frame {a.Frame}: {a.Bytes} B");
            return $"{allocating.Count} of {Measured} frames allocated; {string.Join(", ", first)}";
        }
    }
}
