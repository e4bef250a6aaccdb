/*
 * Gives each distinct 2D point a dense id, counted from zero since the last Clear, so a caller can
 * keep parallel arrays indexed by it. Weld searches the cells around a point and, finding no
 * match, links a new id at the head of its own cell's chain. The cells live in an open-addressing
 * hash table whose entries count as present only while their stamp equals the current generation.
 */
using System.Numerics;

namespace Platform.Meshes.Slicing;

/// <summary>
/// Merges 2D points closer than a tolerance into one id, through a hash grid whose cells are two
/// tolerances wide: a match can then only sit in the point's cell or the three cells next to
/// the quarter of the cell the point falls in.
/// </summary>
internal sealed class PointWelder
{
    private long[] cellKeys = new long[512];
    private int[] cellHeads = new int[512];
    private int[] cellStamps = new int[512];
    private int cellCount;
    /// <summary>
    /// Keeps the top 9 bits of the hash, a slot from 0 to 511; shift and mask must both follow the
    /// table size.
    /// </summary>
    private int shift = 55;
    private int mask = 511;
    private int generation = 1;

    private int[] nextInCell = new int[256];
    private Vector2[] points = new Vector2[256];
    private int pointCount;
    private float tolerance = 1e-5f;
    private float invCell = 1e5f;

    public int Count => pointCount;

    public void Clear(float tolerance)
    {
        this.tolerance = tolerance;
        // Makes a cell two tolerances wide; the tolerance must be above zero.
        invCell = 0.5f / tolerance;
        pointCount = 0;
        cellCount = 0;
        if (++generation == int.MaxValue)
        {
            Array.Clear(cellStamps);
            generation = 1;
        }
    }

    /// <summary>The id of an existing point within tolerance, or a new id.</summary>
    public int Weld(Vector2 p, out bool added)
    {
        float gx = p.X * invCell, gy = p.Y * invCell;
        float fx = MathF.Floor(gx), fy = MathF.Floor(gy);
        int cx = (int)fx, cy = (int)fy;
        // With tolerance 0.01, x = 0.013 gives gx = 0.65, so only the right neighbour matters: the
        // left cell ends 0.013 away.
        int sx = gx - fx < 0.5f ? -1 : 1;
        int sy = gy - fy < 0.5f ? -1 : 1;
        float tol2 = this.tolerance * this.tolerance;
        for (int k = 0; k < 4; k++)
        {
            int head = FindCell(CellKey(cx + ((k & 1) != 0 ? sx : 0), cy + ((k & 2) != 0 ? sy : 0)));
            for (int id = head; id >= 0; id = nextInCell[id])
            {
                // The first match wins, even if another point is nearer, and the stored point does
                // not move.
                if (Vector2.DistanceSquared(this.points[id], p) <= tol2)
                {
                    added = false;
                    return id;
                }
            }
        }
        int nid = pointCount++;
        if (nid == this.points.Length)
        {
            Array.Resize(ref this.points, nid * 2);
            Array.Resize(ref nextInCell, nid * 2);
        }
        this.points[nid] = p;
        // The reference points into cellHeads, so it must be used before another AddCell can
        // replace that array.
        ref int cellHead = ref AddCell(CellKey(cx, cy));
        nextInCell[nid] = cellHead;
        cellHead = nid;
        added = true;
        return nid;
    }

    /// <summary>
    /// The uint cast keeps a negative y from sign-extending over x's half of the key.
    /// </summary>
    private static long CellKey(int x, int y) => ((long)x << 32) | (uint)y;

    private int SlotOf(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> shift);

    private int FindCell(long key)
    {
        int slot = SlotOf(key);
        while (cellStamps[slot] == generation)
        {
            if (cellKeys[slot] == key) return cellHeads[slot];
            slot = (slot + 1) & mask;
        }
        return -1;
    }

    private ref int AddCell(long key)
    {
        // At most half the slots are filled, so a probe always reaches an unused one and ends.
        if ((cellCount + 1) * 2 > cellKeys.Length) GrowCells();
        int slot = SlotOf(key);
        while (cellStamps[slot] == generation)
        {
            if (cellKeys[slot] == key) return ref cellHeads[slot];
            slot = (slot + 1) & mask;
        }
        cellStamps[slot] = generation;
        cellKeys[slot] = key;
        cellHeads[slot] = -1;
        cellCount++;
        return ref cellHeads[slot];
    }

    private void GrowCells()
    {
        var keys = cellKeys;
        var heads = cellHeads;
        var stamps = cellStamps;
        int gen = generation;
        int cap = keys.Length * 2;
        cellKeys = new long[cap];
        cellHeads = new int[cap];
        cellStamps = new int[cap];
        mask = cap - 1;
        shift--;
        generation = 1;
        for (int i = 0; i < keys.Length; i++)
        {
            // Entries from earlier generations are dropped; heads stay valid because point ids do
            // not change.
            if (stamps[i] != gen) continue;
            int slot = SlotOf(keys[i]);
            while (cellStamps[slot] == 1) slot = (slot + 1) & mask;
            cellStamps[slot] = 1;
            cellKeys[slot] = keys[i];
            cellHeads[slot] = heads[i];
        }
    }
}
