using System.Runtime.CompilerServices;

namespace Platform.MeshSlicing;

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
    private long[] _keys = new long[1024];
    private int[] _stamps = new int[1024];
    private EdgeCut[] _values = new EdgeCut[1024];
    private int _mask = 1023;
    private int _shift = 54;
    private int _count;
    private int _generation = 1;

    public void Clear()
    {
        _count = 0;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamps);
            _generation = 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>The entry for a key, added (zeroed) when missing; valid until the next call.</summary>
    public ref EdgeCut GetOrAdd(long key, out bool exists)
    {
        if ((_count + 1) * 2 > _keys.Length) Grow();
        int slot = Slot(key);
        while (_stamps[slot] == _generation)
        {
            if (_keys[slot] == key)
            {
                exists = true;
                return ref _values[slot];
            }
            slot = (slot + 1) & _mask;
        }
        _stamps[slot] = _generation;
        _keys[slot] = key;
        _values[slot] = default;
        _count++;
        exists = false;
        return ref _values[slot];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);

    private void Grow()
    {
        var keys = _keys;
        var stamps = _stamps;
        var values = _values;
        int gen = _generation;
        int cap = keys.Length * 2;
        _keys = new long[cap];
        _stamps = new int[cap];
        _values = new EdgeCut[cap];
        _mask = cap - 1;
        _shift--;
        _generation = 1;
        for (int i = 0; i < keys.Length; i++)
        {
            if (stamps[i] != gen) continue;
            int slot = Slot(keys[i]);
            while (_stamps[slot] == 1) slot = (slot + 1) & _mask;
            _stamps[slot] = 1;
            _keys[slot] = keys[i];
            _values[slot] = values[i];
        }
    }
}
