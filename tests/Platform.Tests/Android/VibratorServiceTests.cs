using Platform.Android;

namespace Platform.Tests.Android;

public sealed class VibratorServiceTests
{
    [Fact]
    public void A_run_of_buzzes_keeps_the_latest_calls_in_order_without_growing_the_history()
    {
        // A first run on a throwaway service, so the method's first call (type loading, tiering) is not counted.
        var warm = new VibratorService();
        for (int i = 0; i < VibratorService.HistoryCapacity + 40; i++) warm.Vibrate(i + 1);
        var vibrator = new VibratorService();
        int next = 0;
        // Measured once, from a fresh service: only its first calls could grow the history. Past the capacity, so
        // both the filling and the shifting count; a little room for the per-thread counter's noise.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < VibratorService.HistoryCapacity + 40; i++) vibrator.Vibrate(++next);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1024, $"the calls allocated {allocated} B");
        Assert.Equal(VibratorService.HistoryCapacity, vibrator.Calls.Count);
        Assert.Equal(next, vibrator.Calls[^1].Milliseconds);
        Assert.Equal(next - VibratorService.HistoryCapacity + 1, vibrator.Calls[0].Milliseconds);
    }
}
