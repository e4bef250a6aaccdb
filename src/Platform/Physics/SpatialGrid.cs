using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Uniform grid of static colliders hashed by cell. A collider is filed in every cell its bounds touch; one that
/// would span too many cells goes to a short list that every query scans instead.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerCollider = 512;
    /// <summary>
    /// The largest cell storage kept for reuse. A cell crowded for a moment (a whole field filed at its template's pose
    /// before its blocks are placed) must not hand its storage on: passed from cell to cell, every spare would grow to
    /// that size in turn and the grid's memory would creep up level after level.
    /// </summary>
    internal const int SpareCapacityLimit = 64;

    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly Stack<List<Collider>> spareCells = new();
    private readonly List<Collider> oversized = new();
    private float cellSize;
    private float inverseCell;
    private int count;
    private bool hasBounds;
    private Aabb occupied;

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    public int Count => count;
    public float CellSize => cellSize;

    /// <summary>Changes the cell size; the caller files every collider again.</summary>
    public void SetCellSize(float size)
    {
        cellSize = size > 1e-4f ? size : 1e-4f;
        inverseCell = 1f / cellSize;
    }

    public void Insert(Collider c)
    {
        var b = c.bounds;
        int x0 = Cell(b.Min.X), y0 = Cell(b.Min.Y), z0 = Cell(b.Min.Z);
        int x1 = Cell(b.Max.X), y1 = Cell(b.Max.Y), z1 = Cell(b.Max.Z);
        c.grid = this;
        c.cellMinX = x0; c.cellMinY = y0; c.cellMinZ = z0;
        c.cellMaxX = x1; c.cellMaxY = y1; c.cellMaxZ = z1;
        count++;
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (span > MaxCellsPerCollider || span <= 0 || !float.IsFinite(b.Min.X + b.Min.Y + b.Min.Z + b.Max.X + b.Max.Y + b.Max.Z))
        {
            c.oversized = true;
            oversized.Add(c);
            return;
        }
        c.oversized = false;
        occupied = hasBounds ? occupied.Union(b) : b;
        hasBounds = true;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            long key = Key(x, y, z);
            if (!cells.TryGetValue(key, out var list))
            {
                list = spareCells.Count > 0 ? spareCells.Pop() : NewCell();
                cells[key] = list;
            }
            list.Add(c);
        }
    }

    public void Remove(Collider c)
    {
        if (c.grid != this) return;
        c.grid = null;
        count--;
        if (c.oversized)
        {
            oversized.Remove(c);
            c.oversized = false;
            return;
        }
        for (int x = c.cellMinX; x <= c.cellMaxX; x++)
        for (int y = c.cellMinY; y <= c.cellMaxY; y++)
        for (int z = c.cellMinZ; z <= c.cellMaxZ; z++)
        {
            long key = Key(x, y, z);
            if (!cells.TryGetValue(key, out var list)) continue;
            int i = LastIndexOf(list, c);
            if (i < 0) continue;
            int last = list.Count - 1;
            list[i] = list[last];
            list.RemoveAt(last);
            if (last == 0)
            {
                cells.Remove(key);
                Recycle(list);
            }
        }
        if (count == oversized.Count) hasBounds = false;
    }

    /// <summary>Adds to <paramref name="results"/> each collider whose cells meet <paramref name="bounds"/>, once.</summary>
    public void Query(in Aabb bounds, int stamp, List<Collider> results)
    {
        for (int i = 0; i < oversized.Count; i++) Take(oversized[i], stamp, results);
        if (!hasBounds || !bounds.Overlaps(occupied)) return;
        // Clip to the occupied region so a huge query does not walk empty cells.
        var min = Vector3.Max(bounds.Min, occupied.Min);
        var max = Vector3.Min(bounds.Max, occupied.Max);
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z);
        int x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            if (!cells.TryGetValue(Key(x, y, z), out var list)) continue;
            for (int i = 0; i < list.Count; i++) Take(list[i], stamp, results);
        }
    }

    /// <summary>Adds to <paramref name="results"/> the colliders of every cell a ray crosses (unit direction), once each.</summary>
    public void QueryRay(Vector3 origin, Vector3 direction, float maxDistance, int stamp, List<Collider> results)
    {
        for (int i = 0; i < oversized.Count; i++) Take(oversized[i], stamp, results);
        if (!hasBounds) return;
        if (!ClipRay(origin, direction, maxDistance, occupied, out float tEnter, out float tExit)) return;
        var p = origin + direction * tEnter;
        int x = Cell(p.X), y = Cell(p.Y), z = Cell(p.Z);
        int sx = direction.X > 0 ? 1 : direction.X < 0 ? -1 : 0;
        int sy = direction.Y > 0 ? 1 : direction.Y < 0 ? -1 : 0;
        int sz = direction.Z > 0 ? 1 : direction.Z < 0 ? -1 : 0;
        float nextX = NextBoundary(origin.X, direction.X, x, sx), nextY = NextBoundary(origin.Y, direction.Y, y, sy), nextZ = NextBoundary(origin.Z, direction.Z, z, sz);
        float stepX = sx != 0 ? cellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        float stepY = sy != 0 ? cellSize / MathF.Abs(direction.Y) : float.PositiveInfinity;
        float stepZ = sz != 0 ? cellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
        float t = tEnter;
        int guard = 0;
        while (t <= tExit && guard++ < 1_000_000)
        {
            if (cells.TryGetValue(Key(x, y, z), out var list))
                for (int i = 0; i < list.Count; i++) Take(list[i], stamp, results);
            if (nextX <= nextY && nextX <= nextZ) { t = nextX; nextX += stepX; x += sx; }
            else if (nextY <= nextZ) { t = nextY; nextY += stepY; y += sy; }
            else { t = nextZ; nextZ += stepZ; z += sz; }
        }
    }

    private float NextBoundary(float origin, float dir, int cell, int sign)
    {
        if (sign == 0) return float.PositiveInfinity;
        float edge = (sign > 0 ? cell + 1 : cell) * cellSize;
        return (edge - origin) / dir;
    }

    private static bool ClipRay(Vector3 o, Vector3 d, float maxDistance, in Aabb box, out float tEnter, out float tExit)
    {
        tEnter = 0f;
        tExit = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = box.Min[i], hi = box.Max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    public void Clear()
    {
        foreach (var list in cells.Values)
        {
            for (int i = 0; i < list.Count; i++) list[i].grid = null;
            list.Clear();
            Recycle(list);
        }
        cells.Clear();
        for (int i = 0; i < oversized.Count; i++) { oversized[i].grid = null; oversized[i].oversized = false; }
        oversized.Clear();
        count = 0;
        hasBounds = false;
    }

    /// <summary>
    /// A new cell's storage. The spares' stack is given room for every cell storage made, so the cells a cleared
    /// field hands back, one cut at a time in play, never grow it.
    /// </summary>
    private List<Collider> NewCell()
    {
        cellsMade++;
        spareCells.EnsureCapacity(cellsMade);
        return new List<Collider>(8);
    }

    private int cellsMade;

    private void Recycle(List<Collider> list)
    {
        if (list.Capacity <= SpareCapacityLimit) spareCells.Push(list);
    }

    /// <summary>Collider slots the grid holds, in live cells and in spares: what its storage costs.</summary>
    internal int RetainedSlots
    {
        get
        {
            int slots = 0;
            foreach (var list in cells.Values) slots += list.Capacity;
            foreach (var list in spareCells) slots += list.Capacity;
            return slots + oversized.Capacity;
        }
    }

    /// <summary>
    /// Where <paramref name="c"/> sits in a cell, searched from the back by reference: a field is torn down from its
    /// last child to its first, so the collider going is usually the last one filed.
    /// </summary>
    private static int LastIndexOf(List<Collider> list, Collider c)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = span.Length - 1; i >= 0; i--)
            if (ReferenceEquals(span[i], c)) return i;
        return -1;
    }

    private static void Take(Collider c, int stamp, List<Collider> results)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        results.Add(c);
    }

    private int Cell(float v)
    {
        float f = MathF.Floor(v * inverseCell);
        return f < -1_000_000f ? -1_000_000 : f > 1_000_000f ? 1_000_000 : (int)f;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
