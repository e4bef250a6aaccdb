using Corvel;

namespace Game.Tests.core;

/// <summary>The slicing game's warm-up path: what it compiles on the warm-up thread stays compiled for the next.</summary>
public sealed class GameWarmAheadTests
{
    [Fact]
    public void Run_on_another_thread_it_leaves_nothing_for_the_next_thread_to_compile()
    {
        Exception? failed = null;
        var worker = new Thread(() => Platform.Application.WarmAhead.Run([GameWarmAhead.Paths], e => failed = e));
        worker.Start();
        worker.Join();
        Assert.Null(failed);

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        GameWarmAhead.Paths();

        Assert.Equal(0, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }
}
