namespace Platform.Tests.Support;

/// <summary>
/// Managed bytes a piece of work allocates on the calling thread. The runtime's per-thread counter is not exact while
/// other threads allocate (tests run in parallel): it can book a few kilobytes of this thread's part-used allocation
/// buffer that the work never asked for. A real allocation shows in every round, so the least of a few rounds is what
/// the work costs; the rounds stop at the first that allocates nothing.
/// </summary>
internal static class Allocations
{
    public const int Rounds = 5;

    /// <summary>The least bytes one round of <paramref name="work"/> allocated; <paramref name="rounds"/> says how many ran.</summary>
    public static long Least(Action work, out int rounds)
    {
        long least = long.MaxValue;
        rounds = 0;
        while (rounds < Rounds && least != 0)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            rounds++;
            if (allocated < least) least = allocated;
        }
        return least;
    }

    public static long Least(Action work) => Least(work, out _);
}
