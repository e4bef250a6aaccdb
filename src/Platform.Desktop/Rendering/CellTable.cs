using System.Diagnostics;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Items filed by an integer grid cell, several per cell: an open-addressed table of cells, each the head of a
/// chain through <see cref="Next"/>. Cleared by a stamp, so refilling it every frame allocates nothing.
/// </summary>
/// <remarks>
/// <see cref="AddUnsafely"/> trusts its caller to file each item at most once between two clears and to keep items
/// below the count given to <see cref="Clear"/>: an item filed twice would close its chain into a loop that a reader
/// walks for ever. <see cref="Validate"/> checks both in debug builds.
/// </remarks>
internal sealed class CellTable
{
    private long[] keys = new long[256];
    private int[] heads = new int[256];
    private int[] stamps = new int[256];
    private int[] next = new int[64];
    private int stamp = 1;
    private int mask = 255;
    private int used;
    private int capacity;

    public bool IsEmpty => used == 0;

    /// <summary>Empties the table for up to <paramref name="items"/> items.</summary>
    public void Clear(int items)
    {
        used = 0;
        capacity = items;
        if (next.Length < items) next = new int[Math.Max(items, next.Length * 2)];
        int want = 256;
        while (want < items * 2) want <<= 1;
        if (want > keys.Length)
        {
            keys = new long[want];
            heads = new int[want];
            stamps = new int[want];
            mask = want - 1;
            stamp = 1;
            return;
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
    }

    public static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>Files <paramref name="item"/> under <paramref name="key"/>; unchecked (see the remarks).</summary>
    public void AddUnsafely(long key, int item)
    {
        int slot = Find(key);
        if (stamps[slot] != stamp)
        {
            stamps[slot] = stamp;
            keys[slot] = key;
            heads[slot] = -1;
            used++;
        }
        next[item] = heads[slot];
        heads[slot] = item;
    }

    /// <summary>The last item filed under <paramref name="key"/>, or -1; the others follow through <see cref="Next"/>.</summary>
    public int First(long key)
    {
        int slot = Find(key);
        return stamps[slot] == stamp ? heads[slot] : -1;
    }

    public int Next(int item) => next[item];

    private int Find(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        int slot = (int)(h >> 40) & mask;
        while (stamps[slot] == stamp && keys[slot] != key) slot = (slot + 1) & mask;
        return slot;
    }

    /// <summary>Debug builds: throws when a chain loops or holds an item past the count the table was cleared for.</summary>
    [Conditional("DEBUG")]
    public void Validate()
    {
        if (Problem() is { } p) throw new InvalidOperationException("Cell table: " + p);
    }

    /// <summary>What <see cref="Validate"/> would throw for, or null.</summary>
    internal string? Problem()
    {
        int cellsSeen = 0, itemsSeen = 0;
        for (int slot = 0; slot < keys.Length; slot++)
        {
            if (stamps[slot] != stamp) continue;
            cellsSeen++;
            for (int j = heads[slot]; j >= 0; j = next[j])
            {
                if (j >= capacity) return $"item {j} is past the {capacity} the table was cleared for.";
                if (++itemsSeen > capacity) return "an item was filed twice, so a chain loops.";
            }
        }
        return cellsSeen == used ? null : $"{cellsSeen} cells are filled but {used} were counted.";
    }
}
