/*
 * Checks a particle burst through its life: playing on enable or on Play, flight under gravity,
 * fading and clearing. Burst builds the object switched off and sets it up; the tests then switch
 * it on, advance the world in 1/60 s frames and read Pieces and AliveCount. Frame counts are
 * fitted to the burst's times, so changing a lifetime, a gravity or a frame count means working
 * out the bounds again.
 */
using Platform.Tests.Support;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class ParticleBurstTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A burst on an inactive object at <paramref name="at"/>, so it plays when switched on.</summary>
    private ParticleBurst Burst(Vector3 at, Action<ParticleBurst> setup)
    {
        var o = new SceneObject("confetti");
        o.Transform.Position = at;
        // Has to come before AddComponent: on an active object the burst would be enabled, and so
        // play, before setup had given its count.
        o.SetActive(false);
        var burst = o.AddComponent<ParticleBurst>();
        setup(burst);
        return burst;
    }

    [Fact]
    public void It_plays_when_its_object_is_switched_on_and_clears_when_switched_off()
    {
        var at = new Vector3(1f, 2f, 3f);
        var burst = Burst(at, b => b.Count = 40);
        world.Step();
        Assert.Equal(0, burst.AliveCount);

        burst.SceneObject.SetActive(true);

        Assert.Equal(40, burst.AliveCount);
        foreach (var p in burst.Pieces) Assert.Equal(at, p.Position);

        world.Step(5);
        burst.SceneObject.SetActive(false);
        Assert.Equal(0, burst.AliveCount);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(150)]
    public void Its_first_play_in_the_game_makes_no_garbage_the_room_comes_with_the_count(int count)
    {
        // The store gets its room when Count is set, before the measured stretch. Growth during
        // play would show: 60 pieces at 125 B are 7500 B, far over the 1024 B allowed.
        var burst = Burst(Vector3.Zero, b => b.Count = count);
        var o = burst.SceneObject;

        // Measured once: only the first play could grow the store. A little room for the runtime's per-thread
        // counter booking other tests' buffers; growing it costs 125 B a piece.
        long before = GC.GetAllocatedBytesForCurrentThread();
        o.SetActive(true);
        o.SetActive(false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1024, $"the first play allocated {allocated} B");
        o.SetActive(true);
        // Switching off cleared the first play, so the count is not doubled.
        Assert.Equal(count, burst.AliveCount);
    }

    [Fact]
    public void Switched_off_for_playing_on_enable_it_waits_for_play()
    {
        var burst = Burst(Vector3.Zero, b => { b.Count = 10; b.PlayOnEnable = false; });
        burst.SceneObject.SetActive(true);
        Assert.Equal(0, burst.AliveCount);

        burst.Play();
        // A second Play adds to the pieces in flight instead of replacing them: 10 + 10.
        burst.Play();

        Assert.Equal(20, burst.AliveCount);
    }

    [Fact]
    public void Pieces_thrown_up_rise_then_fall_under_gravity()
    {
        var burst = Burst(Vector3.Zero, b => { b.Count = 30; b.Speed = 6f; b.Spread = 20f; b.Gravity = 9f; b.Drag = 0f; b.Lifetime = 5f; });
        burst.SceneObject.SetActive(true);

        world.Step(12);
        // ToArray keeps the values at 0.2 s while the burst flies on. Pairing by index with the
        // later array needs the pieces to survive: the shortest life is 0.75 * 5 = 3.75 s, and the
        // run ends at 2 s.
        var early = burst.Pieces.ToArray();
        world.Step(108);
        var late = burst.Pieces.ToArray();

        Assert.Equal(30, late.Length);
        for (int i = 0; i < early.Length; i++)
        {
            Assert.True(early[i].Position.Y > 0f, "a piece thrown up is above its start at first");
            // 108 frames are 1.8 s, which takes 9 * 1.8 = 16.2 off the upward speed; 1.7 leaves a
            // margin.
            Assert.True(late[i].Velocity.Y < early[i].Velocity.Y - 9f * 1.7f, "gravity did not slow it down");
            Assert.True(late[i].Position.Y < early[i].Position.Y, "it did not come down");
        }
    }

    [Fact]
    public void A_still_piece_falls_as_gravity_says()
    {
        var burst = Burst(Vector3.Zero, b => { b.Count = 5; b.Speed = 0f; b.Gravity = 9f; b.Drag = 0f; b.Lifetime = 5f; });
        burst.SceneObject.SetActive(true);

        // Each of the sixty steps adds 9/60 of speed and then moves by the new speed, which gives
        // y = -9 * 1830 / 3600 = -4.575.
        world.Step(60);

        foreach (var p in burst.Pieces)
        {
            Assert.Equal(-9f, p.Velocity.Y, 3);
            // Stepped at 1/60 s, velocity first: a little more than 9/2 after one second.
            Assert.InRange(p.Position.Y, -4.6f, -4.5f);
            Assert.Equal(0f, p.Position.X, 5);
        }
    }

    [Fact]
    public void Every_piece_is_gone_after_its_lifetime_and_fades_before()
    {
        // Lifetimes vary from three quarters to 1.15 times the setting.
        var burst = Burst(Vector3.Zero, b => { b.Count = 50; b.Lifetime = 1f; });
        burst.SceneObject.SetActive(true);

        // 42 frames are 0.7 s, before the earliest end at 0.75 s; the 30 that follow reach 1.2 s,
        // past the latest at 1.15 s.
        world.Step(42);
        Assert.Equal(50, burst.AliveCount);
        Assert.Contains(burst.Pieces.ToArray(), p => p.Alpha < 1f);
        foreach (var p in burst.Pieces) Assert.InRange(p.Alpha, 0f, 1f);

        world.Step(30);
        Assert.Equal(0, burst.AliveCount);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void Pieces_stay_where_they_flew_when_the_object_moves()
    {
        var burst = Burst(Vector3.Zero, b => { b.Count = 8; b.Speed = 0f; b.Gravity = 0f; });
        burst.SceneObject.SetActive(true);

        // Moved after the pieces were thrown; their positions are in the world, not relative to
        // the object, so x stays 0.
        burst.Transform.Position = new Vector3(50f, 0f, 0f);
        world.Step(3);

        foreach (var p in burst.Pieces) Assert.Equal(0f, p.Position.X, 5);
    }
}
