/*
 * Runs DesktopWarmAhead.Paths once on a worker thread and again on the test's own thread, and
 * expects the second run to add no JIT-compiled methods there.
 */
using Platform.Desktop;

namespace Platform.Desktop.Tests.Rendering;

/// <summary>The renderer's warm-up paths leave nothing for the next thread to compile.</summary>
public sealed class DesktopWarmAheadTests
{
    [Fact]
    public void Its_paths_run_on_another_thread_and_the_next_thread_compiles_nothing_of_them()
    {
        Exception? failed = null;
        var worker = new Thread(() => Platform.Application.WarmAhead.Run([DesktopWarmAhead.Paths], e => failed = e));
        worker.Start();
        worker.Join();
        Assert.Null(failed);

        // Counting this thread alone keeps out methods that other threads compile meanwhile.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        DesktopWarmAhead.Paths();

        Assert.Equal(0, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }
}
