/*
 * Raises a plain and a two-argument event with ten subscribers each, checking that the measured
 * loop allocates nothing and that the plain event reached each counter every time.
 */
using Platform.Tests.Support;
using Corvel.Core;

namespace Game.Tests.Core;

public sealed class EventAllocationTests
{
    private sealed class Counter
    {
        public int Calls;
        public long Sum;
        public void Hit() => Calls++;
        public void Add(int left, int right) => Sum += left + right;
    }

    [Fact]
    public void Raising_to_ten_subscribers_allocates_nothing()
    {
        var e = new Event("alloc");
        var e2 = new Event<int, int>("alloc2");
        var counters = new Counter[10];
        for (int i = 0; i < counters.Length; i++)
        {
            counters[i] = new Counter();
            _ = e + counters[i].Hit;
            _ = e2 + counters[i].Add;
        }
        // Warm-up raises keep one-time first-call costs out of the measurement.
        for (int i = 0; i < 100; i++) { e.Call(); e2.Call(i, 1); }

        long allocated = Allocations.Least(() => { for (int i = 0; i < 1000; i++) { e.Call(); e2.Call(i, 1); } }, out int rounds);

        Assert.Equal(0, allocated);
        // Warm-up gives 100 calls and each measured round 1000, so two rounds would mean 2100.
        Assert.All(counters, c => Assert.Equal(100 + 1000 * rounds, c.Calls));
    }
}
