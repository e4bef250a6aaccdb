namespace Corvel;

/// <summary>
/// The slicing game's share of the warm-up thread: the compiler's helpers for the inline arrays behind
/// <c>params ReadOnlySpan</c> calls such as the tween sequences of <see cref="Base"/>. They are generic
/// over each argument count's buffer, are not in this assembly's ahead-of-time image, and the first sequence of each
/// length compiled them on the main thread in play. Any reference element shares their code with the game's tweens.
/// </summary>
public static class GameWarmAhead
{
    public static void Paths()
    {
        object? o = null;
        int n = Count(o, o) + Count(o, o, o) + Count(o, o, o, o) + Count(o, o, o, o, o) + Count(o, o, o, o, o, o)
            + Count(o, o, o, o, o, o, o) + Count(o, o, o, o, o, o, o, o) + Count(o, o, o, o, o, o, o, o, o)
            + Count(o, o, o, o, o, o, o, o, o, o) + Count(o, o, o, o, o, o, o, o, o, o, o)
            + Count(o, o, o, o, o, o, o, o, o, o, o, o);
        GC.KeepAlive(n);
    }

    private static int Count(params ReadOnlySpan<object?> items)
    {
        int n = 0;
        foreach (var item in items) n += item == null ? 1 : 2;
        return n;
    }
}
