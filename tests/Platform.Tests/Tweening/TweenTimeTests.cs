using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TweenTimeTests
{
    // A time on a loop boundary belongs to the loop that ends there; past the last loop the time stays at its end.
    [Theory]
    [InlineData(-1.0, 1.0, 3, 0, 0.0)]
    [InlineData(0.0, 1.0, 3, 0, 0.0)]
    [InlineData(0.25, 1.0, 3, 0, 0.25)]
    [InlineData(1.0, 1.0, 3, 0, 1.0)]
    [InlineData(1.5, 1.0, 3, 1, 0.5)]
    [InlineData(2.0, 1.0, 3, 1, 1.0)]
    [InlineData(3.0, 1.0, 3, 2, 1.0)]
    [InlineData(3.5, 1.0, 3, 2, 1.0)]
    [InlineData(9.0, 1.0, 3, 2, 1.0)]
    [InlineData(2.5, 1.0, 1, 0, 1.0)]
    [InlineData(5.5, 1.0, -1, 5, 0.5)]
    [InlineData(1.25, 0.5, -1, 2, 0.25)]
    // An endless tween played for ever stops counting one short of the largest loop, on its end value.
    [InlineData(2147483648.0, 1.0, -1, int.MaxValue - 1, 1.0)]
    [InlineData(1e12, 1e-3, -1, int.MaxValue - 1, 1e-3)]
    public void A_play_time_splits_into_its_loop_and_the_time_inside_it(double time, double loopLength, int loops, int loop, double inLoop)
    {
        Assert.Equal(loop, TweenTime.Split(time, loopLength, loops, out double at));
        Assert.Equal(inLoop, at, 9);
    }
}
