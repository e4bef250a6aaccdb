/*
 * Checks that WarmAhead compiles code on one thread so that another need not, by reading the
 * runtime's count of methods compiled on the current thread. The first two tests warm on a worker,
 * wait for it, then do the real work here and expect a count of zero. The others cover failing
 * paths and the preparation of a single type.
 */
using System.Numerics;
using Platform.Application;

namespace Platform.Tests.Application;

/// <summary>Compiling play's generics ahead on another thread, so the thread that plays does not compile them.</summary>
public sealed class WarmAheadTests
{
    [Fact]
    public void What_the_engine_paths_warm_on_another_thread_is_not_compiled_again_by_the_thread_that_runs_them_next()
    {
        var failures = new List<Exception>();
        var worker = new Thread(() => WarmAhead.Run([WarmAhead.EnginePaths], failures.Add));
        worker.Start();
        // Measuring must wait for the worker, or this thread could compile the same methods
        // itself.
        worker.Join();
        // Run hands exceptions to the callback instead of throwing, so a path that stopped early
        // would show up only here.
        Assert.Empty(failures);

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        WarmAhead.EnginePaths();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(0, compiled);
    }

    [Fact]
    public void After_warming_on_another_thread_the_shapes_play_uses_compile_nothing_on_the_thread_that_plays()
    {
        var worker = new Thread(static () => WarmAhead.EnginePaths());
        worker.Start();
        worker.Join();
        // Everything below is in this method's own body, compiled before it started: only what it calls can compile.
        var keys = new float[30];
        var order = new int[30];
        // 11 and 30 share no factor, so this gives the numbers 0 to 29 once each, out of order: 0,
        // 11, 22, 3 and so on. The sort has real work to do.
        for (int i = 0; i < keys.Length; i++) keys[i] = (i * 11) % 30;
        var atlases = new Dictionary<(string, int), object>();
        var due = new PriorityQueue<object, (double, long)>();
        var free = new Stack<int>();
        var grown = new Vector3[4];
        var tweener = typeof(Platform.Tweening.ValueTweener<float, Platform.Tweening.FloatLerp>);
        // Taken after the collections are built, so their constructors are not part of the count.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Array.Sort(keys, order, 0, keys.Length);
        atlases[("face", 12)] = keys;
        foreach (var (key, value) in atlases) GC.KeepAlive(value);
        atlases.Remove(("face", 12));
        due.Enqueue(keys, (1.0, 2));
        due.Dequeue();
        free.Push(3);
        free.Pop();
        Array.Resize(ref grown, 8);
        Span<Vector2> corners = stackalloc Vector2[3];
        corners.Clear();
        // Read before the assertions, which may compile methods of their own.
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(0, compiled);
        // GetMethod returns null for a name it does not find, so renaming Begin or making it
        // public fails here.
        Assert.NotNull(tweener.GetMethod("Begin", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic));
    }

    [Fact]
    public void A_path_that_fails_is_reported_and_the_paths_after_it_still_run()
    {
        var failures = new List<Exception>();
        var ran = new List<int>();

        // The middle path throws: the third must still run, and the callback must get the
        // exception itself, with its own message.
        WarmAhead.Run([() => ran.Add(1), () => throw new InvalidOperationException("gone"), () => ran.Add(3)], failures.Add);

        Assert.Equal([1, 3], ran);
        Assert.Equal("gone", Assert.Single(failures).Message);
    }

    [Theory]
    [InlineData(typeof(List<>))]
    [InlineData(typeof(Dictionary<,>))]
    public void Only_closed_types_can_be_prepared(Type open)
    {
        Assert.Throws<ArgumentException>(() => WarmAhead.PrepareDeclared(open));
    }

    /// <summary>
    /// Private to this class, so no other code can have used Queue&lt;Fresh&gt; before. It is a
    /// struct because the runtime compiles generics separately for each value type, while reference
    /// types share code.
    /// </summary>
    private struct Fresh;

    [Fact]
    public void Preparing_a_closed_type_compiles_its_methods_on_the_preparing_thread()
    {
        var closed = typeof(Queue<Fresh>);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        WarmAhead.PrepareDeclared(closed);
        long prepared = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // Most of the queue's own methods (not every one: some have no body of their own to compile).
        Assert.True(prepared >= closed.GetMethods().Length / 2, $"{prepared} methods compiled");
    }
}
