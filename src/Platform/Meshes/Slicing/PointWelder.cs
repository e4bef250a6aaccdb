using System.Numerics;

namespace Platform.MeshSlicing;

/// <summary>
/// Merges 2D points closer than a tolerance into one id, through a hash grid whose cells are two
/// tolerances wide: a match can then only sit in the point's cell or the three cells next to
/// the quarter of the cell the point falls in.
/// </summary>
internal sealed class PointWelder
{
    private long[] _cellKeys = new long[512];
    private int[] _cellHeads = new int[512];
    private int[] _cellStamps = new int[512];
    private int _cellCount;
    private int _shift = 55;
    private int _mask = 511;
    private int _generation = 1;

    private int[] _nextInCell = new int[256];
    private Vector2[] _points = new Vector2[256];
    private int _pointCount;
    private float _tolerance = 1e-5f;
    private float _invCell = 1e5f;

    public int Count => _pointCount;

    public void Clear(float tolerance)
    {
        _tolerance = tolerance;
        _invCell = 0.5f / tolerance;
        _pointCount = 0;
        _cellCount = 0;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_cellStamps);
            _generation = 1;
        }
    }

    /// <summary>The id of an existing point within tolerance, or a new id.</summary>
    public int Weld(Vector2 p, out bool added)
    {
        float gx = p.X * _invCell, gy = p.Y * _invCell;
        float fx = MathF.Floor(gx), fy = MathF.Floor(gy);
        int cx = (int)fx, cy = (int)fy;
        int sx = gx - fx < 0.5f ? -1 : 1;
        int sy = gy - fy < 0.5f ? -1 : 1;
        float tol2 = _tolerance * _tolerance;
        for (int k = 0; k < 4; k++)
        {
            int head = FindCell(CellKey(cx + ((k & 1) != 0 ? sx : 0), cy + ((k & 2) != 0 ? sy : 0)));
            for (int id = head; id >= 0; id = _nextInCell[id])
            {
                if (Vector2.DistanceSquared(_points[id], p) <= tol2)
                {
                    added = false;
                    return id;
                }
            }
        }
        int nid = _pointCount++;
        if (nid == _points.Length)
        {
            Array.Resize(ref _points, nid * 2);
            Array.Resize(ref _nextInCell, nid * 2);
        }
        _points[nid] = p;
        ref int cellHead = ref AddCell(CellKey(cx, cy));
        _nextInCell[nid] = cellHead;
        cellHead = nid;
        added = true;
        return nid;
    }

    private static long CellKey(int x, int y) => ((long)x << 32) | (uint)y;

    private int SlotOf(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);

    private int FindCell(long key)
    {
        int slot = SlotOf(key);
        while (_cellStamps[slot] == _generation)
        {
            if (_cellKeys[slot] == key) return _cellHeads[slot];
            slot = (slot + 1) & _mask;
        }
        return -1;
    }

    private ref int AddCell(long key)
    {
        if ((_cellCount + 1) * 2 > _cellKeys.Length) GrowCells();
        int slot = SlotOf(key);
        while (_cellStamps[slot] == _generation)
        {
            if (_cellKeys[slot] == key) return ref _cellHeads[slot];
            slot = (slot + 1) & _mask;
        }
        _cellStamps[slot] = _generation;
        _cellKeys[slot] = key;
        _cellHeads[slot] = -1;
        _cellCount++;
        return ref _cellHeads[slot];
    }

    private void GrowCells()
    {
        var keys = _cellKeys;
        var heads = _cellHeads;
        var stamps = _cellStamps;
        int gen = _generation;
        int cap = keys.Length * 2;
        _cellKeys = new long[cap];
        _cellHeads = new int[cap];
        _cellStamps = new int[cap];
        _mask = cap - 1;
        _shift--;
        _generation = 1;
        for (int i = 0; i < keys.Length; i++)
        {
            if (stamps[i] != gen) continue;
            int slot = SlotOf(keys[i]);
            while (_cellStamps[slot] == 1) slot = (slot + 1) & _mask;
            _cellStamps[slot] = 1;
            _cellKeys[slot] = keys[i];
            _cellHeads[slot] = heads[i];
        }
    }
}
