using Platform.Tests.Support;

namespace App.Tests.Allocation;

/// <summary>
/// Frames in which nothing is cut, spawned or started allocate nothing: a game that allocates every frame stutters
/// when the collector runs. Each scene is measured in the states a player spends the most time in.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    private const int Measured = 240;
    /// <summary>Past the start-up work that runs once a couple of seconds in (the analytics' first report).</summary>
    private const int WarmUp = 150;

    [Fact]
    public void Picture_reveal_frames_allocate_nothing_while_waiting_for_the_touch_and_while_steering_clear_of_the_grass()
    {
        using var game = new InProcessGame(InProcessGame.Reveal);
        game.Step(WarmUp);
        var manager = GameManager.instance;
        Assert.NotNull(manager);
        Assert.False(manager.IsStarted);
        int blocks = manager.levelspawn.Count;
        Assert.True(blocks > 500, $"the first level should have a field of grass, has {blocks} blocks");

        long waiting = game.AllocatedOver(Measured, static _ => null);

        // The first touch starts the level; the opening tour runs before steering is allowed.
        var low = game.ScreenPoint(0.5f, 0.2f);
        Assert.True(game.StepUntil(() => manager.cutFellowManager?.canCut == true, 600, low), "steering was never allowed");
        var steer = manager.cutFellowManager!.Transform;
        float startZ = steer.Position.Z;
        // Sideways along the bottom of the steering box, below the field: left for a second, right for a second.
        game.Step(60, low + new Vector2(-150f, 0f));
        long steering = game.AllocatedOver(Measured, i => low + new Vector2((i / 60) % 2 == 0 ? 150f : -150f, 0f));

        Assert.Equal(blocks, manager.levelspawn.Count);
        Assert.True(MathF.Abs(steer.Position.Z - startZ) > 0.5f, "the steering point should have moved sideways");
        Assert.Equal(0, waiting);
        Assert.Equal(0, steering);
    }

    [Fact]
    public void Picture_reveal_frames_that_cut_blocks_allocate_nothing_once_the_level_is_loaded()
    {
        using var game = new InProcessGame(InProcessGame.Reveal);
        game.Step(WarmUp);
        var manager = GameManager.instance!;
        var low = game.ScreenPoint(0.5f, 0.2f);
        Assert.True(game.StepUntil(() => manager.cutFellowManager?.canCut == true, 600, low), "steering was never allowed");
        game.Step(30);
        // Vibrations off: each one goes through the Java bridge stand-in, whose method lookup builds a signature
        // string (184 bytes, at most ten times a second); that is the bridge's own cost, not the cut's.
        game.Engine.Prefs.SetInt("Haptic", 0);
        var cutter = manager.cutter!;
        var blade = cutter.Transform;
        // One block a frame, cut where it stands with the blade put back before the frame runs, so only this cut happens.
        void CutOneAndStep()
        {
            var block = manager.levelspawn[manager.levelspawn.Count / 2];
            var rest = blade.Position;
            var rotation = blade.Rotation;
            blade.Position = block.Transform.Position;
            blade.LookAt(block.Transform.Position + Vector3.UnitX, Vector3.UnitY);
            cutter.SliceIt(block);
            blade.Position = rest;
            blade.Rotation = rotation;
            game.Step(1);
        }
        // The first falls run out and their halves come back, so the measured cuts reuse them.
        for (int i = 0; i < 40; i++) CutOneAndStep();
        game.Step(320);
        int blocksBefore = manager.levelspawn.Count;

        long bytes = Allocations.Least(() => { for (int i = 0; i < 30; i++) CutOneAndStep(); }, out int rounds);

        Assert.Equal(blocksBefore - 30 * rounds, manager.levelspawn.Count);
        Assert.False(manager.IsWon);
        Assert.True(bytes == 0, $"30 frames with a cut each allocated {bytes} bytes ({bytes / 30} a cut)");
    }

    [Fact]
    public void Slicing_frames_allocate_nothing_while_the_blade_idles_before_the_first_tap_and_beside_a_waiting_mesh()
    {
        using var game = new InProcessGame(InProcessGame.Slice);
        game.Step(WarmUp);
        var cutter = game.Engine.FindObjectOfType<Tessaro.Cutter>();
        var background = game.Engine.FindObjectOfType<Tessaro.GradientColorChange>();
        Assert.NotNull(cutter);
        Assert.NotNull(background);
        var blade = cutter.cutter!.Transform;
        Assert.False(Tessaro.GameManager.isGameStarted);

        float lowest = float.MaxValue, highest = float.MinValue;
        var beforeTap = QuietFrames(game, background, () =>
        {
            lowest = MathF.Min(lowest, blade.Position.Y);
            highest = MathF.Max(highest, blade.Position.Y);
        });
        Assert.True(highest - lowest > 0.1f, "the blade should bob while it idles");

        // A tap (press and release) starts the level; the first mesh comes in and then waits for the strike.
        var centre = game.ScreenPoint(0.5f, 0.4f);
        game.Step(3, centre);
        Assert.True(game.StepUntil(() => cutter.canCut, 300), "the first mesh never became ready to cut");
        game.Step(30);
        var besideMesh = QuietFrames(game, background, static () => { });

        Assert.True(cutter.canCut);
        Assert.True(cutter.objectToSlice!.ActiveSelf);
        Assert.True(beforeTap.Allocating == 0, $"{beforeTap.Allocating} quiet frames before the tap allocated, the first {beforeTap.FirstBytes} bytes");
        Assert.True(besideMesh.Allocating == 0, $"{besideMesh.Allocating} quiet frames beside the waiting mesh allocated, the first {besideMesh.FirstBytes} bytes");
        int quiet = Math.Min(beforeTap.Quiet, besideMesh.Quiet);
        Assert.True(quiet > Measured - 10, $"only {quiet} of {Measured} frames were free of a colour stop");
    }

    private readonly record struct QuietCount(int Quiet, int Allocating, long FirstBytes);

    /// <summary>
    /// Steps <see cref="Measured"/> frames one at a time and counts the quiet ones (the background starts new tweens
    /// at each of its colour stops: a spawn) that allocated. The per-thread counter
    /// can book a few stray kilobytes while other tests allocate, so a window with such frames is measured again: a
    /// real allocation shows in every window, a stray one does not.
    /// </summary>
    private static QuietCount QuietFrames(InProcessGame game, Tessaro.GradientColorChange background, Action eachFrame)
    {
        QuietCount best = default;
        for (int window = 0; window < Allocations.Rounds; window++)
        {
            int quiet = 0, allocating = 0;
            long first = 0;
            for (int i = 0; i < Measured; i++)
            {
                int stop = background.currentColorIndex;
                long bytes = game.AllocatedOverOneFrame();
                eachFrame();
                if (background.currentColorIndex != stop) continue;
                quiet++;
                if (bytes == 0) continue;
                if (allocating++ == 0) first = bytes;
            }
            var count = new QuietCount(quiet, allocating, first);
            if (window == 0 || count.Allocating < best.Allocating) best = count;
            if (best.Allocating == 0) break;
        }
        return best;
    }
}
