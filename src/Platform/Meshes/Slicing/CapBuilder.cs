using System.Numerics;

namespace Platform.MeshSlicing;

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

    private readonly PointWelder _welder = new();
    private readonly PolygonTriangulator _triangulator = new();
    private Vector3[] _points3 = new Vector3[256];
    private Vector2[] _points2 = new Vector2[256];
    private int[] _firstOut = new int[256];

    private int[] _edgeFrom = new int[256];
    private int[] _edgeTo = new int[256];
    private int[] _edgeNext = new int[256];
    private byte[] _edgeState = new byte[256];
    private int _edgeCount;

    private readonly IntList _loopIds = new(256);
    private Loop[] _loops = new Loop[16];
    private int _loopCount;

    private Vector3 _origin, _u, _v;
    private float _tolerance;

    /// <summary>Cap triangles, three point ids each, counter-clockwise in the plane frame (u, v).</summary>
    public readonly IntList Triangles = new(256);

    public int PointCount => _welder.Count;
    public Vector3[] Points3 => _points3;
    public Vector2[] Points2 => _points2;

    /// <summary>Starts a cap on the plane through origin spanned by u and v (u x v is the normal).</summary>
    public void Begin(Vector3 origin, Vector3 u, Vector3 v, float tolerance)
    {
        _origin = origin;
        _u = u;
        _v = v;
        _tolerance = tolerance;
        _welder.Clear(tolerance);
        _edgeCount = 0;
        _loopIds.Clear();
        _loopCount = 0;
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
        for (int e = _firstOut[ib]; e >= 0; e = _edgeNext[e])
        {
            if (_edgeState[e] == EdgeOpen && _edgeTo[e] == ia)
            {
                _edgeState[e] = EdgeCancelled;
                return;
            }
        }
        int id = _edgeCount++;
        if (id == _edgeFrom.Length)
        {
            int cap = id * 2;
            Array.Resize(ref _edgeFrom, cap);
            Array.Resize(ref _edgeTo, cap);
            Array.Resize(ref _edgeNext, cap);
            Array.Resize(ref _edgeState, cap);
        }
        _edgeFrom[id] = ia;
        _edgeTo[id] = ib;
        _edgeState[id] = EdgeOpen;
        _edgeNext[id] = _firstOut[ia];
        _firstOut[ia] = id;
    }

    private int AddPoint(Vector3 p)
    {
        var d = p - _origin;
        var q = new Vector2(Vector3.Dot(d, _u), Vector3.Dot(d, _v));
        int id = _welder.Weld(q, out bool added);
        if (added)
        {
            if (id == _points3.Length)
            {
                int cap = id * 2;
                Array.Resize(ref _points3, cap);
                Array.Resize(ref _points2, cap);
                Array.Resize(ref _firstOut, cap);
            }
            _points3[id] = p;
            _points2[id] = q;
            _firstOut[id] = -1;
        }
        return id;
    }

    /// <summary>Builds <see cref="Triangles"/> from the segments added since <see cref="Begin"/>.</summary>
    public void Build()
    {
        WalkLoops();
        if (_loopCount == 0) return;
        Classify();
        for (int o = 0; o < _loopCount; o++)
        {
            ref var outer = ref _loops[o];
            if (outer.Skip || (outer.Depth & 1) != 0) continue;
            _triangulator.Begin(_points2);
            _triangulator.SetOuter(Ids(o));
            for (int h = 0; h < _loopCount; h++)
            {
                ref var hole = ref _loops[h];
                if (!hole.Skip && hole.Parent == o && (hole.Depth & 1) != 0) _triangulator.AddHole(Ids(h));
            }
            _triangulator.Triangulate(Triangles);
        }
    }

    private Span<int> Ids(int loop) => _loopIds.Items.AsSpan(_loops[loop].Start, _loops[loop].Count);

    private void WalkLoops()
    {
        for (int e0 = 0; e0 < _edgeCount; e0++)
        {
            if (_edgeState[e0] != EdgeOpen) continue;
            int start = _loopIds.Count;
            int first = _edgeFrom[e0];
            _edgeState[e0] = EdgeWalked;
            bool closed = false;
            int e = e0;
            while (true)
            {
                _loopIds.Add(_edgeFrom[e]);
                int next = NextEdge(e, e0);
                if (next == e0)
                {
                    closed = true;
                    break;
                }
                if (next < 0) break;
                _edgeState[next] = EdgeWalked;
                e = next;
            }
            int count = _loopIds.Count - start;
            // An open chain means the surface has a gap there; capping it would invent faces.
            if (!closed || count < 3)
            {
                _loopIds.Count = start;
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
        int p = _edgeTo[e];
        int best = p == _edgeFrom[e0] ? e0 : -1;
        int candidates = best >= 0 ? 1 : 0;
        for (int c = _firstOut[p]; c >= 0; c = _edgeNext[c])
        {
            if (_edgeState[c] != EdgeOpen) continue;
            if (candidates++ == 0) best = c;
        }
        if (candidates <= 1) return best;

        var at = _points2[p];
        var back = _points2[_edgeFrom[e]] - at;
        float bestTurn = float.MaxValue;
        best = -1;
        for (int c = _firstOut[p]; c >= 0; c = _edgeNext[c])
        {
            if (_edgeState[c] != EdgeOpen) continue;
            float turn = CounterClockwiseTurn(back, _points2[_edgeTo[c]] - at);
            if (turn < bestTurn) { bestTurn = turn; best = c; }
        }
        if (p == _edgeFrom[e0] && CounterClockwiseTurn(back, _points2[_edgeTo[e0]] - at) <= bestTurn) best = e0;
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
        if (_loopCount == _loops.Length) Array.Resize(ref _loops, _loopCount * 2);
        var ids = _loopIds.Items.AsSpan(start, count);
        Vector2 min = _points2[ids[0]], max = min;
        for (int i = 1; i < ids.Length; i++)
        {
            min = Vector2.Min(min, _points2[ids[i]]);
            max = Vector2.Max(max, _points2[ids[i]]);
        }
        float area2 = Geometry2D.SignedArea2(ids, _points2);
        _loops[_loopCount++] = new Loop
        {
            Start = start,
            Count = count,
            Area2 = area2,
            Min = min,
            Max = max,
            Parent = -1,
            Skip = MathF.Abs(area2) <= _tolerance * _tolerance,
        };
    }

    private void Classify()
    {
        for (int i = 0; i < _loopCount; i++)
        {
            ref var li = ref _loops[i];
            if (li.Skip) continue;
            var ids = Ids(i);
            // The middle of an edge: unlike a vertex it cannot be a point where two outlines touch.
            var probe = (_points2[ids[0]] + _points2[ids[1]]) * 0.5f;
            int depth = 0, parent = -1;
            for (int j = 0; j < _loopCount; j++)
            {
                if (j == i) continue;
                ref var lj = ref _loops[j];
                if (lj.Skip || probe.X < lj.Min.X || probe.X > lj.Max.X || probe.Y < lj.Min.Y || probe.Y > lj.Max.Y) continue;
                if (!Geometry2D.InPolygon(probe, Ids(j), _points2)) continue;
                depth++;
                if (parent < 0 || MathF.Abs(lj.Area2) < MathF.Abs(_loops[parent].Area2)) parent = j;
            }
            li.Depth = depth;
            li.Parent = parent;
        }
        for (int i = 0; i < _loopCount; i++)
        {
            ref var li = ref _loops[i];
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
