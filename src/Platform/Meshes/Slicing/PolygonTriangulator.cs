/*
 * Turns an outline and its holes into triangles over point ids, reusing its buffers from one
 * polygon to the next. Begin must come first, then SetOuter and an AddHole per hole, then
 * Triangulate, which rewrites the stored outline and so needs a fresh Begin for the next polygon.
 * Triangulate splices the holes into poly, drops adjacent repeats, and then clips corners from a
 * ring linked through prev and next. The reflex lists narrow down which corners each ear test
 * looks at.
 */
using System.Numerics;
using static Platform.Meshes.Slicing.Geometry2D;

namespace Platform.Meshes.Slicing;

/// <summary>
/// Triangulates one counter-clockwise outline with clockwise holes: each hole is joined to the
/// outline by a two-way bridge to a visible vertex, then the single weakly simple polygon is cut
/// into ears. Output triangles are counter-clockwise, as ids into the shared point array.
/// </summary>
internal sealed class PolygonTriangulator
{
    private Vector2[] points = [];
    /// <summary>
    /// Point ids around the polygon. A node is a position in this list, not a point id, since
    /// bridges make one id appear at several nodes with different neighbours.
    /// </summary>
    private readonly IntList poly = new(256);
    private readonly IntList holeIds = new(64);
    private readonly IntList holeStarts = new(8);
    private int[] prev = new int[256];
    private int[] next = new int[256];
    // Reflex corners, the only ones that can lie inside an ear: sorted by x so an ear test looks
    // only at those under the ear's box. Clipping only ever turns reflex corners convex (rounding
    // aside), so removal is a flag and the rare newcomer goes to a short unsorted list.
    private bool[] isReflex = new bool[256];
    /// <summary>
    /// Marks nodes already in reflexNodes or lateReflex, so a corner that turns reflex again is not
    /// added twice.
    /// </summary>
    private bool[] listed = new bool[256];
    private float[] reflexX = new float[256];
    private int[] reflexNodes = new int[256];
    private int reflexCount;
    private readonly IntList lateReflex = new(16);
    private float[] sortKeys = new float[256];
    private int[] sortNodes = new int[256];
    private bool[] holeDone = new bool[8];
    private float areaEps;

    public void Begin(Vector2[] points)
    {
        this.points = points;
        poly.Clear();
        holeIds.Clear();
        holeStarts.Clear();
    }

    public void SetOuter(ReadOnlySpan<int> ids)
    {
        poly.Clear();
        for (int i = 0; i < ids.Length; i++) poly.Add(ids[i]);
    }

    public void AddHole(ReadOnlySpan<int> ids)
    {
        holeStarts.Add(holeIds.Count);
        for (int i = 0; i < ids.Length; i++) holeIds.Add(ids[i]);
    }

    /// <summary>Appends the triangles (three point ids each) to the output.</summary>
    public void Triangulate(IntList output)
    {
        MeasureScale();
        BridgeHoles();
        RemoveRepeats();
        ClipEars(output);
    }

    private void MeasureScale()
    {
        var pts = this.points;
        var ids = poly.Items;
        Vector2 min = pts[ids[0]], max = min;
        for (int i = 1; i < poly.Count; i++)
        {
            min = Vector2.Min(min, pts[ids[i]]);
            max = Vector2.Max(max, pts[ids[i]]);
        }
        var size = max - min;
        float s = MathF.Max(size.X, size.Y);
        // Grows with the square of the outline's extent, as areas do: an extent of 2 gives 4e-9.
        areaEps = s * s * 1e-9f;
    }

    private ReadOnlySpan<int> Hole(int h)
    {
        int start = holeStarts.Items[h];
        // A hole ends where the next one starts: holes of 4 and 3 ids have starts 0 and 4, and the
        // last ends at 7.
        int end = h + 1 < holeStarts.Count ? holeStarts.Items[h + 1] : holeIds.Count;
        return holeIds.Items.AsSpan(start, end - start);
    }

    private void BridgeHoles()
    {
        int holeCount = holeStarts.Count;
        if (holeCount == 0) return;
        if (holeDone.Length < holeCount) holeDone = new bool[holeCount * 2];
        Array.Clear(holeDone, 0, holeCount);
        // Rightmost holes first: their bridges then rarely have to pass around later ones.
        for (int done = 0; done < holeCount; done++)
        {
            int best = -1;
            float bestX = float.NegativeInfinity;
            for (int h = 0; h < holeCount; h++)
            {
                if (holeDone[h]) continue;
                float x = RightmostX(Hole(h), out _);
                if (best < 0 || x > bestX) { best = h; bestX = x; }
            }
            // Set before Bridge runs; CanBridge still tests the current hole's own edges, because
            // they are not in poly yet.
            holeDone[best] = true;
            Bridge(best);
        }
    }

    private float RightmostX(ReadOnlySpan<int> hole, out int index)
    {
        index = 0;
        float x = this.points[hole[0]].X;
        for (int i = 1; i < hole.Length; i++)
        {
            float xi = this.points[hole[i]].X;
            if (xi > x) { x = xi; index = i; }
        }
        return x;
    }

    private void Bridge(int h)
    {
        var hole = Hole(h);
        RightmostX(hole, out int m);
        int mid = hole[m];
        var mp = this.points[mid];
        int n = poly.Count;
        if (sortKeys.Length < n)
        {
            sortKeys = new float[n * 2];
            sortNodes = new int[n * 2];
        }
        var ids = poly.Items;
        for (int k = 0; k < n; k++)
        {
            // Squared distances give the same order as true ones, and sortNodes carries each node
            // along with its key.
            sortKeys[k] = Vector2.DistanceSquared(this.points[ids[k]], mp);
            sortNodes[k] = k;
        }
        Array.Sort(sortKeys, sortNodes, 0, n);
        // Stays in force when no node passes CanBridge, so the hole is joined to its nearest node
        // even then.
        int chosen = sortNodes[0];
        for (int i = 0; i < n; i++)
        {
            int k = sortNodes[i];
            if (CanBridge(k, mid, h))
            {
                chosen = k;
                break;
            }
        }
        // Insert "hole from m round to m, then the bridge vertex again" after the chosen node.
        int insert = hole.Length + 2;
        // Outline A B C D with B chosen and hole P Q R with Q rightmost becomes A B Q R P Q B C D:
        // five entries more, with the bridge walked once each way.
        poly.EnsureCapacity(n + insert);
        // Growing may have replaced the array, so the old reference must not be written to.
        ids = poly.Items;
        Array.Copy(ids, chosen + 1, ids, chosen + 1 + insert, n - chosen - 1);
        int w = chosen + 1;
        for (int i = 0; i <= hole.Length; i++) ids[w++] = hole[(m + i) % hole.Length];
        ids[w] = ids[chosen];
        poly.Count = n + insert;
    }

    private bool CanBridge(int k, int mid, int current)
    {
        var ids = poly.Items;
        int n = poly.Count;
        int vid = ids[k];
        // The hole touches the outline at this very point, so the bridge has no length;
        // RemoveRepeats later drops the doubled ids it leaves.
        if (vid == mid) return true;
        var v = this.points[vid];
        var m = this.points[mid];
        var p = this.points[ids[k == 0 ? n - 1 : k - 1]];
        var nx = this.points[ids[k == n - 1 ? 0 : k + 1]];
        // A point repeated by an earlier bridge has several nodes, and this test uses the
        // neighbours of node k, so it picks the copy whose corner opens towards the hole.
        if (!InWedge(v, nx, p, m)) return false;
        for (int i = 0; i < n; i++)
        {
            int a = ids[i], b = ids[i + 1 == n ? 0 : i + 1];
            // Edges that end at either end of the bridge would count as touching it, so they are
            // left out.
            if (a == vid || b == vid || a == mid || b == mid) continue;
            if (SegmentsTouch(v, m, this.points[a], this.points[b])) return false;
        }
        for (int h = 0; h < holeStarts.Count; h++)
        {
            // Holes bridged earlier are part of the outline now and were checked above.
            if (h != current && holeDone[h]) continue;
            var hole = Hole(h);
            for (int i = 0; i < hole.Length; i++)
            {
                int a = hole[i], b = hole[i + 1 == hole.Length ? 0 : i + 1];
                if (a == vid || b == vid || a == mid || b == mid) continue;
                if (SegmentsTouch(v, m, this.points[a], this.points[b])) return false;
            }
        }
        return true;
    }

    /// <summary>Does direction v->m leave vertex v into the polygon's interior (left of the boundary)?</summary>
    private static bool InWedge(Vector2 v, Vector2 next, Vector2 prev, Vector2 m)
    {
        // Interior of a counter-clockwise outline at v: turning counter-clockwise from v->next to v->prev.
        if (Cross(v, next, prev) > 0f) return Cross(v, next, m) > 0f && Cross(v, m, prev) > 0f;
        // For a reflex or flat corner the outside is the smaller wedge, so the test rejects
        // directions in it, borders included. With v at (0,0), next (0,1) and prev (1,0), m =
        // (1,1) is rejected and m = (-1,-1) accepted.
        return !(Cross(v, prev, m) >= 0f && Cross(v, m, next) >= 0f);
    }

    /// <summary>
    /// Drops ids equal to their neighbour, also across the end of the list, as they would make
    /// corners without area. Repeats further apart are the two sides of a bridge and must stay.
    /// </summary>
    private void RemoveRepeats()
    {
        var ids = poly.Items;
        int w = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            if (w > 0 && ids[w - 1] == ids[i]) continue;
            ids[w++] = ids[i];
        }
        while (w > 1 && ids[w - 1] == ids[0]) w--;
        poly.Count = w;
    }

    private void ClipEars(IntList output)
    {
        int n = poly.Count;
        if (n < 3) return;
        if (this.prev.Length < n)
        {
            int cap = n * 2;
            this.prev = new int[cap];
            this.next = new int[cap];
            isReflex = new bool[cap];
            listed = new bool[cap];
            reflexX = new float[cap];
            reflexNodes = new int[cap];
        }
        for (int i = 0; i < n; i++)
        {
            this.prev[i] = i == 0 ? n - 1 : i - 1;
            this.next[i] = i == n - 1 ? 0 : i + 1;
        }
        reflexCount = 0;
        lateReflex.Clear();
        var ids = poly.Items;
        for (int i = 0; i < n; i++)
        {
            // Reads the neighbours through prev and next, so the whole ring has to be linked
            // before this loop.
            bool reflex = !IsConvex(i);
            isReflex[i] = reflex;
            listed[i] = reflex;
            if (!reflex) continue;
            reflexX[reflexCount] = this.points[ids[i]].X;
            reflexNodes[reflexCount++] = i;
        }
        Array.Sort(reflexX, reflexNodes, 0, reflexCount);

        int remaining = n, cur = 0, stall = 0;
        while (remaining > 3)
        {
            int a = this.prev[cur], c = this.next[cur];
            if (IsEar(a, cur, c))
            {
                ClipNode(cur, output);
                remaining--;
                stall = 0;
                // Moving on to the next node, rather than retrying around a, spreads the clipping
                // along the outline instead of fanning from one corner.
                cur = c;
                continue;
            }
            cur = c;
            // Counts failures in a row; once it reaches the number of nodes left, a full round has
            // found no ear.
            if (++stall >= remaining)
            {
                // No clean ear left (rounding, touching outlines): clip the least harmful vertex so
                // the cap still closes.
                cur = ForcedNode(cur, remaining);
                int after = this.next[cur];
                ClipNode(cur, output);
                remaining--;
                stall = 0;
                cur = after;
            }
        }
        // Three nodes remain, and they form the last triangle without an ear test.
        Emit(this.prev[cur], cur, this.next[cur], output);
    }

    private void ClipNode(int b, IntList output)
    {
        int a = this.prev[b], c = this.next[b];
        Emit(a, b, c, output);
        this.next[a] = c;
        this.prev[c] = a;
        // The node may still be in the reflex lists, where Blocks now passes over it.
        isReflex[b] = false;
        // Only the two neighbours got a new corner, and their links must be updated before it is
        // measured.
        UpdateReflex(a);
        UpdateReflex(c);
    }

    /// <summary>
    /// Prefers a nearly flat corner, whose removal hardly changes the area, then a convex one,
    /// which still gives a counter-clockwise triangle, and otherwise returns start. One node is
    /// always returned, so ClipEars makes progress and ends.
    /// </summary>
    private int ForcedNode(int start, int remaining)
    {
        int node = start;
        for (int i = 0; i < remaining; i++, node = this.next[node])
        {
            if (MathF.Abs(CrossAt(node)) <= areaEps) return node;
        }
        node = start;
        for (int i = 0; i < remaining; i++, node = this.next[node])
        {
            if (CrossAt(node) > 0f) return node;
        }
        return start;
    }

    private void Emit(int a, int b, int c, IntList output)
    {
        var ids = poly.Items;
        int ia = ids[a], ib = ids[b], ic = ids[c];
        // A bridge can bring the same point to two corners; such a triangle has no area, so the
        // node goes without output.
        if (ia == ib || ib == ic || ia == ic) return;
        output.AddTriangle(ia, ib, ic);
    }

    private float CrossAt(int i)
    {
        var ids = poly.Items;
        return Cross(this.points[ids[this.prev[i]]], this.points[ids[i]], this.points[ids[this.next[i]]]);
    }

    /// <summary>
    /// A flat corner gives zero and counts as reflex: it is no ear, but it can block one.
    /// </summary>
    private bool IsConvex(int i) => CrossAt(i) > 0f;

    private bool IsEar(int a, int b, int c)
    {
        if (!IsConvex(b)) return false;
        var ids = poly.Items;
        int ia = ids[a], ib = ids[b], ic = ids[c];
        Vector2 pa = this.points[ia], pb = this.points[ib], pc = this.points[ic];
        var min = Vector2.Min(pa, Vector2.Min(pb, pc));
        var max = Vector2.Max(pa, Vector2.Max(pb, pc));
        // The keys stay sorted during clipping because points do not move, so the scan can start
        // at the box's left side and stop past its right.
        int k = LowerBound(min.X);
        for (; k < reflexCount && reflexX[k] <= max.X; k++)
        {
            if (Blocks(reflexNodes[k], a, c, ia, ib, ic, pa, pb, pc, min, max)) return false;
        }
        for (int i = 0; i < lateReflex.Count; i++)
        {
            if (Blocks(lateReflex.Items[i], a, c, ia, ib, ic, pa, pb, pc, min, max)) return false;
        }
        return true;
    }

    private bool Blocks(int node, int a, int c, int ia, int ib, int ic, Vector2 pa, Vector2 pb, Vector2 pc, Vector2 min, Vector2 max)
    {
        // Nodes a and c are corners of the ear itself, and a cleared flag means the node was
        // clipped or has turned convex.
        if (!isReflex[node] || node == a || node == c) return false;
        int id = poly.Items[node];
        var p = this.points[id];
        if (p.Y < min.Y || p.Y > max.Y || p.X < min.X || p.X > max.X) return false;
        // Bridges repeat points; a repeat of a corner is not inside the ear.
        if (id == ia || id == ib || id == ic) return false;
        // The triangle's border counts as inside, so a reflex corner lying on the new edge also
        // blocks the ear.
        return InTriangle(p, pa, pb, pc);
    }

    /// <summary>
    /// Finds the first index whose key is not below x, or reflexCount when there is none: in 1, 2,
    /// 2, 5, x = 2 gives 1 and x = 6 gives 4.
    /// </summary>
    private int LowerBound(float x)
    {
        int lo = 0, hi = reflexCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (reflexX[mid] < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void UpdateReflex(int i)
    {
        bool reflex = !IsConvex(i);
        isReflex[i] = reflex;
        // A node that turns convex stays listed with its flag off, so turning reflex again only
        // needs the flag.
        if (reflex && !listed[i])
        {
            listed[i] = true;
            lateReflex.Add(i);
        }
    }
}
