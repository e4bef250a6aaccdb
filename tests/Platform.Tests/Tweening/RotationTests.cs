/*
 * Checks tweens of orientation: Euler tweens, which move per axis by the short way or by the full
 * angles given, and quaternion tweens, which slerp. Start and end look alike for whole turns, so
 * the tests sample points in between to see which way was taken. Orientations on the way are
 * compared with a tolerance through SameRotation, and some end values exactly.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class RotationTests
{
    /// <summary>
    /// The absolute dot product is the cosine of half the angle between the two, so 0.9999 allows a
    /// difference of about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(10f, 350f, RotateMode.Fast, 0f, false)]
    [InlineData(10f, 350f, RotateMode.FastBeyond360, 180f, false)]
    [InlineData(350f, 10f, RotateMode.Fast, 0f, false)]
    [InlineData(0f, 270f, RotateMode.Fast, -45f, false)]
    [InlineData(0f, 270f, RotateMode.FastBeyond360, 135f, false)]
    [InlineData(0f, -360f, RotateMode.FastBeyond360, -180f, false)]
    [InlineData(0f, -360f, RotateMode.Fast, 0f, false)]
    [InlineData(0f, 720f, RotateMode.FastBeyond360, 0f, false)]
    [InlineData(0f, 270f, RotateMode.FastBeyond360, 135f, true)]
    public void Euler_tween_halfway_yaw(float fromY, float toY, RotateMode mode, float halfwayY, bool onTarget)
    {
        var s = Probe.NewService();
        var p = new Probe { Rotation = Mathx.FromEuler(0, fromY, 0) };
        var end = new Vector3(0, toY, 0);
        if (onTarget) s.ToEuler(p, static o => ((Probe)o).Rotation, static (o, q) => ((Probe)o).Rotation = q, end, 1f, mode);
        else s.ToEuler(() => p.Rotation, q => p.Rotation = q, end, 1f, mode);

        s.Update(0.5f, 0.5f);
        // From 10 to 350, Fast turns by -20 and is at 0 halfway, while FastBeyond360 turns by +340
        // and is at 180. From 0 to -360, Fast does not turn at all, while the other mode is at
        // -180.
        SameRotation(Mathx.FromEuler(0, halfwayY, 0), p.Rotation);
        s.Update(0.5f, 0.5f);
        SameRotation(Mathx.FromEuler(0, toY, 0), p.Rotation);
    }

    // A quarter of the way tells the short way from a way one turn longer; the end is the given angles exactly.
    [Theory]
    [InlineData(0f, 0f, 270f, 0f, -22.5f, 0f)]
    [InlineData(0f, 270f, 0f, 0f, 292.5f, 0f)]
    [InlineData(0f, 0f, 180f, 0f, 45f, 0f)]
    [InlineData(30f, 0f, 0f, 90f, 0f, 45f)]
    [InlineData(30f, 0f, 0f, 330f, 0f, 15f)]
    // Exactly half a turn back (225 reads back exactly): it keeps its sign rather than turning the other way round.
    [InlineData(0f, 225f, 45f, 0f, 180f, 0f)]
    public void Fast_euler_tween_a_quarter_of_the_way(float fromZ, float fromY, float toY, float toZ, float quarterY, float quarterZ)
    {
        var s = Probe.NewService();
        var p = new Probe { Rotation = Mathx.FromEuler(0, fromY, fromZ) };
        var end = new Vector3(0, toY, toZ);
        s.ToEuler(() => p.Rotation, q => p.Rotation = q, end, 1f, RotateMode.Fast);

        s.Update(0.25f, 0.25f);
        // From 0 to 270 the short way is -90, so a quarter is -22.5. From 270 to 0 it is +90,
        // giving 292.5. Exactly half a turn, from 225 to 45, stays at -180 and gives 225 - 45 =
        // 180.
        SameRotation(Mathx.FromEuler(0, quarterY, quarterZ), p.Rotation);
        s.Update(0.75f, 0.75f);
        // Compared for equality, not through SameRotation, so a last step that merely comes close
        // to the end would fail.
        Assert.Equal(Mathx.FromEuler(end), p.Rotation);
    }

    [Fact]
    public void A_full_turn_passes_through_every_quarter()
    {
        var s = Probe.NewService();
        var p = new Probe();
        s.ToEuler(() => p.Rotation, q => p.Rotation = q, new Vector3(0, -360, 0), 1f, RotateMode.FastBeyond360);

        // The fourth quarter is left out because it looks like the start. The three before it
        // prove that the turn really happens, and in the negative direction.
        for (int quarter = 1; quarter <= 3; quarter++)
        {
            s.Update(0.25f, 0.25f);
            SameRotation(Mathx.FromEuler(0, -90 * quarter, 0), p.Rotation);
        }
    }

    [Fact]
    public void Fast_mode_takes_the_short_way_on_each_axis()
    {
        var s = Probe.NewService();
        var p = new Probe { Rotation = Mathx.FromEuler(20, 300, 0) };
        // No mode is passed, so this also pins the default to the short way. Halfway, z is 5 and
        // the other two axes pass through 0.
        s.ToEuler(() => p.Rotation, q => p.Rotation = q, new Vector3(-20, 60, 10), 1f);

        s.Update(0.5f, 0.5f);

        // x: 20 -> 340 goes down through 0; y: 300 -> 60 goes up through 0.
        SameRotation(Mathx.FromEuler(0, 0, 5), p.Rotation);
    }

    [Fact]
    public void A_quaternion_tween_slerps()
    {
        var s = Probe.NewService();
        var p = new Probe();
        s.To(() => p.Rotation, q => p.Rotation = q, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 1f);

        s.Update(0.5f, 0.5f);
        // Slerp turns at a steady angle, so half the time gives half of the 90 degrees.
        SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), p.Rotation);
        s.Update(0.5f, 0.5f);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), p.Rotation);
    }
}
