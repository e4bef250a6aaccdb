using Platform.Desktop;
using Xunit;

namespace Platform.Desktop.Tests;

public class FrameStatsTests
{
    // Each row: the cap the frames ran under (0: none), a frame's length in ms, and whether it counts as slow.
    [Theory]
    [InlineData(120, 11.9, false)]
    [InlineData(120, 12.1, true)]
    [InlineData(0, 12.1, true)] // uncapped runs are judged as 120 fps ones
    [InlineData(240, 12.1, true)] // a faster cap does not make a 120 Hz miss any less of one
    [InlineData(60, 16.7, false)] // a 60 fps scene shows each picture for two 120 Hz periods by design
    [InlineData(60, 23.9, false)]
    [InlineData(60, 24.1, true)] // it has missed its own next period
    public void A_frame_is_slow_past_the_same_share_of_the_period_of_the_cap_it_ran_under(int cap, double ms, bool slow)
    {
        var stats = new FrameStats { WarmUpFrames = 0 };
        stats.EndFrame(ms / 1000.0, 0.001, cap);
        Assert.Equal(slow ? 1 : 0, stats.SlowFrames);
        Assert.Equal(cap is > 0 and < 120 ? 12.0 * 120 / cap : 12.0, stats.SlowThresholdMs, 6);
    }

    [Fact]
    public void Frames_before_warm_up_do_not_count()
    {
        var stats = new FrameStats { WarmUpFrames = 2 };
        stats.EndFrame(0.050, 0.049, 120);
        stats.EndFrame(0.050, 0.049, 120);
        stats.EndFrame(0.050, 0.049, 120);
        Assert.Equal(1, stats.SlowFrames);
        Assert.Equal(1, stats.MeasuredFrames);
        Assert.Equal(50.0, stats.SlowestFrameMs, 6);
    }
}
