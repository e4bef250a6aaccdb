using System.Numerics;

namespace Platform.Meshes.Slicing;

/// <summary>
/// Closes a cut: welds the cut segments into outlines, sorts the outlines into outer ones and
/// holes by how deeply they nest, and triangulates each outer outline with its holes.
/// Works in 2D coordinates on the plane; triangles come out counter-clockwise in that frame.
/// </summary>
internal sealed class CapBuilder
{
    private struct Loop
    {
        public int Start;
        public int Count;
        public float Area2;
        public Vector2 Min;
        public Vector2 Max;
        public int Depth;
        public int Parent;
        public bool Skip;
    }

    private const byte EdgeOpen = 0, EdgeWalked = 1, EdgeCancelled = 2;

    private readonly PointWelder welder = new();
    private readonly PolygonTriangulator triangulator = new();
    private Vector3[] points3 = new Vector3[256];
    private Vector2[] points2 = new Vector2[256];
    private int[] firstOut = new int[256];

    private int[] edgeFrom = new int[256];
    private int[] edgeTo = new int[256];
    private int[] edgeNext = new int[256];
    private byte[] edgeState = new byte[256];
    private int edgeCount;

    private readonly IntList loopIds = new(256);
    private Loop[] loops = new Loop[16];
    private int loopCount;

    private Vector3 origin, u, v;
    private float tolerance;

    /// <summary>Cap triangles, three point ids each, counter-clockwise in the plane frame (u, v).</summary>
    public readonly IntList Triangles = new(256);

    public int PointCount => welder.Count;
    public Vector3[] Points3 => points3;
    public Vector2[] Points2 => points2;

    /// <summary>Starts a cap on the plane through origin spanned by u and v (u x v is the normal).</summary>
    public void Begin(Vector3 origin, Vector3 u, Vector3 v, float tolerance)
    {
        this.origin = origin;
        this.u = u;
        this.v = v;
        this.tolerance = tolerance;
        welder.Clear(tolerance);
        edgeCount = 0;
        loopIds.Clear();
        loopCount = 0;
        Triangles.Clear();
    }

    /// <summary>Adds a directed piece of outline; outer outlines of one cap must all run the same way.</summary>
    public void AddSegment(Vector3 a, Vector3 b)
    {
        int ia = AddPoint(a);
        int ib = AddPoint(b);
        if (ia == ib) return;
        // A surface that only touches the plane along an edge gives the edge twice, once each
        // way; the two cancel.
        for (int e = firstOut[ib]; e >= 0; e = edgeNext[e])
        {
            if (edgeState[e] == EdgeOpen && edgeTo[e] == ia)
            {
                edgeState[e] = EdgeCancelled;
                return;
            }
        }
        int id = edgeCount++;
        if (id == edgeFrom.Length)
        {
            int cap = id * 2;
            Array.Resize(ref edgeFrom, cap);
            Array.Resize(ref edgeTo, cap);
            Array.Resize(ref edgeNext, cap);
            Array.Resize(ref edgeState, cap);
        }
        edgeFrom[id] = ia;
        edgeTo[id] = ib;
        edgeState[id] = EdgeOpen;
        edgeNext[id] = firstOut[ia];
        firstOut[ia] = id;
    }

    private int AddPoint(Vector3 p)
    {
        var d = p - this.origin;
        var q = new Vector2(Vector3.Dot(d, this.u), Vector3.Dot(d, this.v));
        int id = welder.Weld(q, out bool added);
        if (added)
        {
            if (id == points3.Length)
            {
                int cap = id * 2;
                Array.Resize(ref points3, cap);
                Array.Resize(ref points2, cap);
                Array.Resize(ref firstOut, cap);
            }
            points3[id] = p;
            points2[id] = q;
            firstOut[id] = -1;
        }
        return id;
    }

    /// <summary>Builds <see cref="Triangles"/> from the segments added since <see cref="Begin"/>.</summary>
    public void Build()
    {
        WalkLoops();
        if (loopCount == 0) return;
        Classify();
        for (int o = 0; o < loopCount; o++)
        {
            ref var outer = ref this.loops[o];
            if (outer.Skip || (outer.Depth & 1) != 0) continue;
            triangulator.Begin(points2);
            triangulator.SetOuter(Ids(o));
            for (int h = 0; h < loopCount; h++)
            {
                ref var hole = ref this.loops[h];
                if (!hole.Skip && hole.Parent == o && (hole.Depth & 1) != 0) triangulator.AddHole(Ids(h));
            }
            triangulator.Triangulate(Triangles);
        }
    }

    private Span<int> Ids(int loop) => loopIds.Items.AsSpan(this.loops[loop].Start, this.loops[loop].Count);

    private void WalkLoops()
    {
        for (int e0 = 0; e0 < edgeCount; e0++)
        {
            if (edgeState[e0] != EdgeOpen) continue;
            int start = loopIds.Count;
            int first = edgeFrom[e0];
            edgeState[e0] = EdgeWalked;
            bool closed = false;
            int e = e0;
            while (true)
            {
                loopIds.Add(edgeFrom[e]);
                int next = NextEdge(e, e0);
                if (next == e0)
                {
                    closed = true;
                    break;
                }
                if (next < 0) break;
                edgeState[next] = EdgeWalked;
                e = next;
            }
            int count = loopIds.Count - start;
            // An open chain means the surface has a gap there; capping it would invent faces.
            if (!closed || count < 3)
            {
                loopIds.Count = start;
                continue;
            }
            AddLoop(start, count);
        }
    }

    /// <summary>
    /// The edge that continues the outline after edge e (e0, the loop's first edge, counts as a
    /// candidate when e ends where the loop began); -1 at a dead end.
    /// </summary>
    /// <remarks>
    /// Where the outline touches itself (the plane through a saddle point), a vertex has several
    /// ways on. Outlines run with the cap on their right, so taking the way out nearest
    /// counter-clockwise from the way back splits them into simple loops that only touch,
    /// instead of one loop crossing through the point.
    /// </remarks>
    private int NextEdge(int e, int e0)
    {
        int p = edgeTo[e];
        int best = p == edgeFrom[e0] ? e0 : -1;
        int candidates = best >= 0 ? 1 : 0;
        for (int c = firstOut[p]; c >= 0; c = edgeNext[c])
        {
            if (edgeState[c] != EdgeOpen) continue;
            if (candidates++ == 0) best = c;
        }
        if (candidates <= 1) return best;

        var at = points2[p];
        var back = points2[edgeFrom[e]] - at;
        float bestTurn = float.MaxValue;
        best = -1;
        for (int c = firstOut[p]; c >= 0; c = edgeNext[c])
        {
            if (edgeState[c] != EdgeOpen) continue;
            float turn = CounterClockwiseTurn(back, points2[edgeTo[c]] - at);
            if (turn < bestTurn) { bestTurn = turn; best = c; }
        }
        if (p == edgeFrom[e0] && CounterClockwiseTurn(back, points2[edgeTo[e0]] - at) <= bestTurn) best = e0;
        return best;
    }

    /// <summary>Angle in (0, 2 pi] turned counter-clockwise from direction a to direction b.</summary>
    private static float CounterClockwiseTurn(Vector2 a, Vector2 b)
    {
        float angle = MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
        return angle <= 0f ? angle + MathF.Tau : angle;
    }

    private void AddLoop(int start, int count)
    {
        if (loopCount == this.loops.Length) Array.Resize(ref this.loops, loopCount * 2);
        var ids = loopIds.Items.AsSpan(start, count);
        Vector2 min = points2[ids[0]], max = min;
        for (int i = 1; i < ids.Length; i++)
        {
            min = Vector2.Min(min, points2[ids[i]]);
            max = Vector2.Max(max, points2[ids[i]]);
        }
        float area2 = Geometry2D.SignedArea2(ids, points2);
        this.loops[loopCount++] = new Loop
        {
            Start = start,
            Count = count,
            Area2 = area2,
            Min = min,
            Max = max,
            Parent = -1,
            Skip = MathF.Abs(area2) <= this.tolerance * this.tolerance,
        };
    }

    private void Classify()
    {
        for (int i = 0; i < loopCount; i++)
        {
            ref var li = ref this.loops[i];
            if (li.Skip) continue;
            var ids = Ids(i);
            // The middle of an edge: unlike a vertex it cannot be a point where two outlines touch.
            var probe = (points2[ids[0]] + points2[ids[1]]) * 0.5f;
            int depth = 0, parent = -1;
            for (int j = 0; j < loopCount; j++)
            {
                if (j == i) continue;
                ref var lj = ref this.loops[j];
                if (lj.Skip || probe.X < lj.Min.X || probe.X > lj.Max.X || probe.Y < lj.Min.Y || probe.Y > lj.Max.Y) continue;
                if (!Geometry2D.InPolygon(probe, Ids(j), points2)) continue;
                depth++;
                if (parent < 0 || MathF.Abs(lj.Area2) < MathF.Abs(this.loops[parent].Area2)) parent = j;
            }
            li.Depth = depth;
            li.Parent = parent;
        }
        for (int i = 0; i < loopCount; i++)
        {
            ref var li = ref this.loops[i];
            if (li.Skip) continue;
            bool wantCcw = (li.Depth & 1) == 0;
            if ((li.Area2 > 0f) != wantCcw)
            {
                Ids(i).Reverse();
                li.Area2 = -li.Area2;
            }
        }
    }
}
