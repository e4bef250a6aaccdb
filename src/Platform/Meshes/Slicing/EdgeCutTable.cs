using System.Runtime.CompilerServices;

namespace Platform.Meshes.Slicing;

/// <summary>The vertex pair made where a source edge crosses the plane, one per edge in each half.</summary>
internal struct EdgeCut
{
    public int Upper;
    public int Lower;
}

/// <summary>
/// Open-addressing map from a source edge (two vertex indices) to its cut vertices, so the two
/// triangles sharing an edge share the new vertex. Cleared in O(1) by bumping a generation stamp.
/// </summary>
internal sealed class EdgeCutTable
{
    private long[] keys = new long[1024];
    private int[] stamps = new int[1024];
    private EdgeCut[] values = new EdgeCut[1024];
    private int mask = 1023;
    private int shift = 54;
    private int count;
    private int generation = 1;

    public void Clear()
    {
        count = 0;
        if (++this.generation == int.MaxValue)
        {
            Array.Clear(this.stamps);
            this.generation = 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>The entry for a key, added (zeroed) when missing; valid until the next call.</summary>
    public ref EdgeCut GetOrAdd(long key, out bool exists)
    {
        if ((count + 1) * 2 > this.keys.Length) Grow();
        int slot = Slot(key);
        while (this.stamps[slot] == this.generation)
        {
            if (this.keys[slot] == key)
            {
                exists = true;
                return ref this.values[slot];
            }
            slot = (slot + 1) & mask;
        }
        this.stamps[slot] = this.generation;
        this.keys[slot] = key;
        this.values[slot] = default;
        count++;
        exists = false;
        return ref this.values[slot];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> shift);

    private void Grow()
    {
        var keys = this.keys;
        var stamps = this.stamps;
        var values = this.values;
        int gen = this.generation;
        int cap = keys.Length * 2;
        this.keys = new long[cap];
        this.stamps = new int[cap];
        this.values = new EdgeCut[cap];
        mask = cap - 1;
        shift--;
        this.generation = 1;
        for (int i = 0; i < keys.Length; i++)
        {
            if (stamps[i] != gen) continue;
            int slot = Slot(keys[i]);
            while (this.stamps[slot] == 1) slot = (slot + 1) & mask;
            this.stamps[slot] = 1;
            this.keys[slot] = keys[i];
            this.values[slot] = values[i];
        }
    }
}
