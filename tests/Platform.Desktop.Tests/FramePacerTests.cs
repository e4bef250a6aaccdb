using Platform.Desktop;
using Xunit;

namespace Platform.Desktop.Tests;

public class FramePacerTests
{
    // Period 100 ticks; each row is the time a frame is ready to be shown and the wait the pacer asks for.
    [Theory]
    [InlineData(new long[] { 1000, 1050, 1230, 1250 }, new long[] { 0, 50, 0, 50 })] // a late frame keeps the grid
    [InlineData(new long[] { 1000, 1100, 1200 }, new long[] { 0, 0, 0 })] // exactly on time
    [InlineData(new long[] { 1000, 1399, 1450 }, new long[] { 0, 0, 49 })] // later than a period: a new grid at 1399
    [InlineData(new long[] { 1000, 1199, 1210 }, new long[] { 0, 0, 0 })] // 99 late keeps the grid, so the next is due at 1200
    [InlineData(new long[] { 1000, 1200, 1210 }, new long[] { 0, 0, 90 })] // a whole period late: a new grid at 1200
    public void Frames_wait_for_their_turn_on_the_grid(long[] ready, long[] waits)
    {
        var pacer = new FramePacer();
        for (int i = 0; i < ready.Length; i++) Assert.Equal(waits[i], pacer.Wait(ready[i], 100));
    }

    [Fact]
    public void Uneven_frames_shorter_on_average_than_the_period_keep_the_cap_s_rate()
    {
        // Work of 70 and 125 ticks in turn (97.5 on average) under a cap of 100: waiting from each frame's own
        // show would give 112.5 ticks a frame.
        var pacer = new FramePacer();
        long now = 0, first = -1;
        for (int i = 0; i < 1000; i++)
        {
            now += pacer.Wait(now, 100);
            if (first < 0) first = now;
            now += i % 2 == 0 ? 70 : 125;
        }
        now += pacer.Wait(now, 100);
        Assert.InRange((now - first) / 1000.0, 99.9, 100.1);
    }

    [Fact]
    public void No_cap_never_waits()
    {
        var pacer = new FramePacer();
        for (long t = 0; t < 50; t += 1) Assert.Equal(0, pacer.Wait(t, 0));
    }
}
