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
        int[] stops = new int[Measured];
        long[] beforeTap = new long[Measured];
        for (int i = 0; i < Measured; i++)
        {
            int stop = background.currentColorIndex;
            beforeTap[i] = game.AllocatedOver(1, static _ => null);
            stops[i] = background.currentColorIndex - stop;
            lowest = MathF.Min(lowest, blade.Position.Y);
            highest = MathF.Max(highest, blade.Position.Y);
        }
        Assert.True(highest - lowest > 0.1f, "the blade should bob while it idles");

        // A tap (press and release) starts the level; the first mesh comes in and then waits for the strike.
        var centre = game.ScreenPoint(0.5f, 0.4f);
        game.Step(3, centre);
        Assert.True(game.StepUntil(() => cutter.canCut, 300), "the first mesh never became ready to cut");
        game.Step(30);
        long[] besideMesh = new long[Measured];
        for (int i = 0; i < Measured; i++)
        {
            int stop = background.currentColorIndex;
            besideMesh[i] = game.AllocatedOver(1, static _ => null);
            stops[i] += background.currentColorIndex - stop;
        }

        Assert.True(cutter.canCut);
        Assert.True(cutter.objectToSlice!.ActiveSelf);
        // The background starts new tweens at each of its colour stops (recycling is off in this game): a spawn.
        int quiet = 0;
        for (int i = 0; i < Measured; i++)
        {
            if (stops[i] != 0) continue;
            quiet++;
            Assert.True(beforeTap[i] == 0, $"frame {i} before the tap allocated {beforeTap[i]} bytes");
            Assert.True(besideMesh[i] == 0, $"frame {i} beside the waiting mesh allocated {besideMesh[i]} bytes");
        }
        Assert.True(quiet > Measured - 10, $"only {quiet} of {Measured} frames were free of a colour stop");
    }
}
