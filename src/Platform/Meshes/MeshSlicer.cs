using System.Numerics;
using Platform.Meshes.Slicing;

namespace Platform.Meshes;

/// <summary>Cuts a mesh in two by a plane and closes both cuts with cap faces.</summary>
/// <remarks>
/// Cost is linear in the triangle count: cut vertices are shared through a hash of source edges
/// and cut segments are welded through a hash grid; only the cap triangulation grows faster,
/// with the size of the cut outline. Working memory is kept per thread, so repeated cuts
/// allocate just the two output meshes.
/// </remarks>
public static class MeshSlicer
{
    [ThreadStatic] private static SliceScratch? t_scratch;

    /// <summary>Cuts with the cap texture filling the whole texture (region 0, 0, 1, 1).</summary>
    public static SliceResult? Slice(Mesh mesh, Vector3 planePoint, Vector3 planeNormal) =>
        Slice(mesh, planePoint, planeNormal, UvRect.Unit);

    /// <summary>
    /// Cuts the mesh by the plane through <paramref name="planePoint"/> with normal
    /// <paramref name="planeNormal"/> (both in the mesh's frame). Returns null when the plane
    /// misses: every vertex on one side, or one side left without a triangle.
    /// </summary>
    /// <param name="capRegion">Texture region the cap faces' coordinates are mapped into.</param>
    /// <remarks>
    /// Cut edges interpolate position, normal, texture coordinate and colour. Cap vertices get
    /// the plane's normal (minus it on the upper half), white colour, and texture coordinates
    /// from projecting onto the plane, scaled uniformly so the cut outline fits the region.
    /// Outlines that do not close (the surface had a gap) are left uncapped.
    /// </remarks>
    public static SliceResult? Slice(Mesh mesh, Vector3 planePoint, Vector3 planeNormal, UvRect capRegion) =>
        Slice(mesh, planePoint, planeNormal, capRegion, null);

    /// <summary>
    /// Cuts as <see cref="Slice(Mesh, Vector3, Vector3, UvRect)"/> does, with the halves' meshes lent by
    /// <paramref name="pool"/> when one is given (return each there once its half is gone).
    /// </summary>
    public static SliceResult? Slice(Mesh mesh, Vector3 planePoint, Vector3 planeNormal, UvRect capRegion, SliceMeshPool? pool)
    {
        var s = Cut(mesh, planePoint, planeNormal, out var n, out int subCount);
        if (s == null) return null;
        try
        {
            int capVertices = MapCapVertices(s);
            Mesh upper, lower;
            if (pool == null)
            {
                upper = BuildHalf(s, s.Upper, s.UpperTriangles, subCount, true, n, capVertices, capRegion, mesh.Name + " (upper)");
                lower = BuildHalf(s, s.Lower, s.LowerTriangles, subCount, false, n, capVertices, capRegion, mesh.Name + " (lower)");
            }
            else
            {
                var names = pool.NamesOf(mesh);
                upper = LendHalf(pool, s, s.Upper, s.UpperTriangles, subCount, true, n, capVertices, capRegion, names[0]);
                lower = LendHalf(pool, s, s.Lower, s.LowerTriangles, subCount, false, n, capVertices, capRegion, names[1]);
            }
            if (!s.HasNormals)
            {
                upper.RecalculateNormals();
                lower.RecalculateNormals();
            }
            return pool == null ? new SliceResult(upper, lower, planePoint, n, subCount) : pool.NextResult().Set(upper, lower, planePoint, n, subCount);
        }
        finally
        {
            s.ReleaseSource();
        }
    }

    /// <summary>
    /// The doubled surface areas the two halves of <see cref="Slice(Mesh, Vector3, Vector3)"/> would have, without
    /// building them: false where that returns null. Each half's triangles are summed in the order its sub-meshes
    /// list them, cap last, so the figures are bit for bit what summing the built halves gives.
    /// </summary>
    /// <remarks>Allocates nothing once the thread's working memory has grown to the mesh: for callers that try many planes.</remarks>
    public static bool SliceAreas(Mesh mesh, Vector3 planePoint, Vector3 planeNormal, out float upperArea, out float lowerArea)
    {
        upperArea = lowerArea = 0f;
        var s = Cut(mesh, planePoint, planeNormal, out _, out int subCount);
        if (s == null) return false;
        try
        {
            upperArea = HalfArea(s, s.Upper, s.UpperTriangles, subCount, true);
            lowerArea = HalfArea(s, s.Lower, s.LowerTriangles, subCount, false);
            return true;
        }
        finally
        {
            s.ReleaseSource();
        }
    }

    /// <summary>
    /// The cut of <paramref name="mesh"/> by the plane, up to its closed cap outline, in this thread's working memory
    /// (with the plane's unit normal in <paramref name="n"/>); null where the plane misses. The caller reads the halves
    /// from it and then releases the source with <see cref="SliceScratch.ReleaseSource"/>.
    /// </summary>
    private static SliceScratch? Cut(Mesh mesh, Vector3 planePoint, Vector3 planeNormal, out Vector3 n, out int subCount)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        n = default;
        subCount = 0;
        float len = planeNormal.Length();
        if (!(len > 1e-20f) || !float.IsFinite(len)) return null;
        n = planeNormal / len;
        var verts = mesh.Vertices;
        int vc = verts.Length;
        if (vc == 0) return null;

        var s = t_scratch ??= new SliceScratch();
        subCount = mesh.SubMeshCount;
        s.Prepare(vc, subCount);
        bool cut = false;
        try
        {
            if (!Classify(s, verts, n, Vector3.Dot(planePoint, n), out var center, out float size)) return null;
            CopyVertices(s, mesh, vc);
            var origin = center - n * (Vector3.Dot(center, n) - Vector3.Dot(planePoint, n));
            var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var v = Vector3.Cross(n, u);
            // Split copies of an edge give identical cut points; the tolerance only forgives meshes
            // whose seams are not exact, and is kept small so distinct close points stay apart.
            s.Cap.Begin(origin, u, v, size * 1e-6f);
            if (!SplitTriangles(s, mesh, subCount)) return null;
            s.Cap.Build();
            cut = true;
            return s;
        }
        finally
        {
            if (!cut) s.ReleaseSource();
        }
    }

    /// <summary>Sums |(b - a) x (c - a)| over a half's triangles as <see cref="BuildHalf"/> would lay them out.</summary>
    private static float HalfArea(SliceScratch s, SliceVertexList list, IntList[] tris, int subCount, bool upper)
    {
        var p = list.Positions;
        float sum = 0f;
        for (int sub = 0; sub < subCount; sub++)
        {
            var t = tris[sub].Items;
            int count = tris[sub].Count;
            for (int i = 0; i + 2 < count; i += 3)
            {
                var a = p[t[i]];
                sum += Vector3.Cross(p[t[i + 1]] - a, p[t[i + 2]] - a).Length();
            }
        }
        // The cap's points by their ids; the upper half lists each cap triangle the other way round.
        var p3 = s.Cap.Points3;
        var cap = s.Cap.Triangles;
        for (int i = 0; i + 2 < cap.Count; i += 3)
        {
            var a = p3[cap.Items[i]];
            var b = p3[cap.Items[upper ? i + 2 : i + 1]];
            var c = p3[cap.Items[upper ? i + 1 : i + 2]];
            sum += Vector3.Cross(b - a, c - a).Length();
        }
        return sum;
    }

    /// <summary>Signed distances, snapped to zero near the plane; false when the plane misses.</summary>
    private static bool Classify(SliceScratch s, Vector3[] verts, Vector3 n, float offset, out Vector3 center, out float size)
    {
        var d = s.Distances;
        Vector3 min = verts[0], max = verts[0];
        for (int i = 0; i < verts.Length; i++)
        {
            var p = verts[i];
            d[i] = Vector3.Dot(p, n) - offset;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var extent = max - min;
        size = MathF.Max(MathF.Max(extent.X, extent.Y), MathF.Max(extent.Z, 1e-6f));
        center = (min + max) * 0.5f;
        // Vertices this close count as on the plane, so cuts through them reuse the vertex
        // instead of making slivers. On-plane vertices belong to both halves.
        float snap = size * 1e-6f;
        int above = 0, below = 0;
        for (int i = 0; i < verts.Length; i++)
        {
            float di = d[i];
            if (di > snap) above++;
            else if (di < -snap) below++;
            else d[i] = 0f;
        }
        return above > 0 && below > 0;
    }

    private static void CopyVertices(SliceScratch s, Mesh mesh, int vc)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.UVs;
        var colors = mesh.Colors is { } c && c.Length == vc ? c : null;
        s.SrcPositions = verts;
        s.SrcNormals = normals;
        s.SrcUvs = uvs;
        s.SrcColors = colors;
        s.HasNormals = normals.Length == vc;
        s.HasUvs = uvs.Length == vc;
        s.Upper.Clear(vc);
        s.Lower.Clear(vc);
        var d = s.Distances;
        var um = s.UpperMap;
        var lm = s.LowerMap;
        var white = Color.White;
        for (int i = 0; i < vc; i++)
        {
            float di = d[i];
            var nrm = s.HasNormals ? normals[i] : default;
            var uv = s.HasUvs ? uvs[i] : default;
            var col = colors != null ? colors[i] : white;
            um[i] = di >= 0f ? s.Upper.Add(verts[i], nrm, uv, col) : -1;
            lm[i] = di <= 0f ? s.Lower.Add(verts[i], nrm, uv, col) : -1;
        }
    }

    /// <summary>Sorts every triangle to its half, splitting those that cross; false when a half is empty.</summary>
    private static bool SplitTriangles(SliceScratch s, Mesh mesh, int subCount)
    {
        var d = s.Distances;
        var um = s.UpperMap;
        var lm = s.LowerMap;
        int upperCount = 0, lowerCount = 0;
        for (int sub = 0; sub < subCount; sub++)
        {
            var tris = mesh.GetTriangles(sub);
            var ut = s.UpperTriangles[sub];
            var lt = s.LowerTriangles[sub];
            ut.EnsureCapacity(tris.Length);
            lt.EnsureCapacity(tris.Length);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                // Zero counts as above: as if the plane sat a hair lower, which keeps every
                // decision consistent between neighbouring triangles.
                bool u0 = d[i0] >= 0f, u1 = d[i1] >= 0f, u2 = d[i2] >= 0f;
                if (u0 & u1 & u2)
                {
                    ut.AddTriangle(um[i0], um[i1], um[i2]);
                    continue;
                }
                if (!(u0 | u1 | u2))
                {
                    lt.AddTriangle(lm[i0], lm[i1], lm[i2]);
                    continue;
                }
                // Rotate (keeping the winding) so the vertex alone on its side comes first.
                if (u0 == u1) SplitTriangle(s, i2, i0, i1, ut, lt);
                else if (u0 == u2) SplitTriangle(s, i1, i2, i0, ut, lt);
                else SplitTriangle(s, i0, i1, i2, ut, lt);
            }
            upperCount += ut.Count;
            lowerCount += lt.Count;
        }
        return upperCount > 0 && lowerCount > 0;
    }

    private static void SplitTriangle(SliceScratch s, int lone, int a, int b, IntList ut, IntList lt)
    {
        Cut(s, lone, a, out int p1u, out int p1l);
        Cut(s, lone, b, out int p2u, out int p2l);
        if (s.Distances[lone] >= 0f)
        {
            AddTriangle(ut, s.UpperMap[lone], p1u, p2u);
            AddTriangle(lt, p1l, s.LowerMap[a], s.LowerMap[b]);
            AddTriangle(lt, p1l, s.LowerMap[b], p2l);
            // The upper half's open border runs p1 -> p2 here; its cap runs the other way.
            if (p1u != p2u) s.Cap.AddSegment(s.Upper.Positions[p2u], s.Upper.Positions[p1u]);
        }
        else
        {
            AddTriangle(lt, s.LowerMap[lone], p1l, p2l);
            AddTriangle(ut, p1u, s.UpperMap[a], s.UpperMap[b]);
            AddTriangle(ut, p1u, s.UpperMap[b], p2u);
            if (p1u != p2u) s.Cap.AddSegment(s.Upper.Positions[p1u], s.Upper.Positions[p2u]);
        }
    }

    private static void AddTriangle(IntList list, int a, int b, int c)
    {
        // A cut through a vertex collapses one of the pieces.
        if (a != b && b != c && a != c) list.AddTriangle(a, b, c);
    }

    /// <summary>The vertex pair (upper, lower) where edge i-j crosses the plane, made once per edge.</summary>
    private static void Cut(SliceScratch s, int i, int j, out int up, out int lo)
    {
        var d = s.Distances;
        int p = i, q = j;
        if (d[i] < 0f)
        {
            p = j;
            q = i;
        }
        float dp = d[p];
        if (dp == 0f)
        {
            up = s.UpperMap[p];
            lo = s.LowerMap[p];
            return;
        }
        ref var cut = ref s.Edges.GetOrAdd(EdgeCutTable.Key(p, q), out bool exists);
        if (exists)
        {
            up = cut.Upper;
            lo = cut.Lower;
            return;
        }
        // Always measured from the upper end, so split copies of one edge (hard edges, seams)
        // give bit-identical points.
        float t = dp / (dp - d[q]);
        var pos = Vector3.Lerp(s.SrcPositions[p], s.SrcPositions[q], t);
        Vector3 nrm = default;
        if (s.HasNormals)
        {
            nrm = Vector3.Lerp(s.SrcNormals[p], s.SrcNormals[q], t);
            float l2 = nrm.LengthSquared();
            if (l2 > 1e-20f) nrm /= MathF.Sqrt(l2);
        }
        var uv = s.HasUvs ? Vector2.Lerp(s.SrcUvs[p], s.SrcUvs[q], t) : default;
        var col = s.SrcColors is { } c ? Color.LerpUnclamped(c[p], c[q], t) : Color.White;
        up = s.Upper.Add(pos, nrm, uv, col);
        lo = s.Lower.Add(pos, nrm, uv, col);
        cut.Upper = up;
        cut.Lower = lo;
    }

    /// <summary>Numbers the cap points that triangles use; returns how many.</summary>
    private static int MapCapVertices(SliceScratch s)
    {
        int points = s.Cap.PointCount;
        if (s.CapMap.Length < points) s.CapMap = new int[Math.Max(points, s.CapMap.Length * 2)];
        var map = s.CapMap;
        Array.Fill(map, -1, 0, points);
        int count = 0;
        var tris = s.Cap.Triangles;
        for (int i = 0; i < tris.Count; i++)
        {
            int id = tris.Items[i];
            if (map[id] < 0) map[id] = count++;
        }
        return count;
    }

    private static Mesh BuildHalf(SliceScratch s, SliceVertexList list, IntList[] tris, int subCount, bool upper,
        Vector3 n, int capVertices, UvRect region, string name)
    {
        int baseCount = list.Count;
        int total = baseCount + capVertices;
        var pos = new Vector3[total];
        var nrm = new Vector3[total];
        var uvs = new Vector2[total];
        Color[]? cols = s.SrcColors != null ? new Color[total] : null;
        list.Positions.AsSpan(0, baseCount).CopyTo(pos);
        list.Normals.AsSpan(0, baseCount).CopyTo(nrm);
        list.Uvs.AsSpan(0, baseCount).CopyTo(uvs);
        if (cols != null) list.Colors.AsSpan(0, baseCount).CopyTo(cols);

        WriteCapVertices(s, pos, nrm, uvs, cols, baseCount, upper ? -n : n, upper, region);

        var subs = new int[subCount + 1][];
        for (int i = 0; i < subCount; i++) subs[i] = tris[i].ToArray();
        var cap = new int[s.Cap.Triangles.Count];
        WriteCapTriangles(s, cap, baseCount, upper);
        subs[subCount] = cap;
        return Mesh.FromArrays(name, pos, nrm, uvs, cols, subs);
    }

    /// <summary>The cap's triangles into the first entries of <paramref name="cap"/>, numbered after the half's <paramref name="baseCount"/> vertices.</summary>
    private static void WriteCapTriangles(SliceScratch s, int[] cap, int baseCount, bool upper)
    {
        var capTris = s.Cap.Triangles;
        var map = s.CapMap;
        for (int i = 0; i + 2 < capTris.Count; i += 3)
        {
            int a = baseCount + map[capTris.Items[i]];
            int b = baseCount + map[capTris.Items[i + 1]];
            int c = baseCount + map[capTris.Items[i + 2]];
            // Cap triangles are counter-clockwise about +normal: right for the lower half,
            // reversed for the upper one, whose cap faces the other way.
            cap[i] = a;
            cap[i + 1] = upper ? c : b;
            cap[i + 2] = upper ? b : c;
        }
    }

    /// <summary>
    /// <see cref="BuildHalf"/> into arrays lent by <paramref name="pool"/>; their spare room repeats vertex 0 and
    /// holds empty triangles, so the half is the same shape as one built exactly.
    /// </summary>
    private static Mesh LendHalf(SliceMeshPool pool, SliceScratch s, SliceVertexList list, IntList[] tris, int subCount, bool upper,
        Vector3 n, int capVertices, UvRect region, string name)
    {
        int baseCount = list.Count;
        int total = baseCount + capVertices;
        var v = pool.TakeVertices(total);
        bool colors = s.SrcColors != null;
        list.Positions.AsSpan(0, baseCount).CopyTo(v.Positions);
        list.Normals.AsSpan(0, baseCount).CopyTo(v.Normals);
        list.Uvs.AsSpan(0, baseCount).CopyTo(v.Uvs);
        if (colors) list.Colors.AsSpan(0, baseCount).CopyTo(v.Colors);
        WriteCapVertices(s, v.Positions, v.Normals, v.Uvs, colors ? v.Colors : null, baseCount, upper ? -n : n, upper, region);
        v.Positions.AsSpan(total).Fill(v.Positions[0]);
        v.Normals.AsSpan(total).Fill(v.Normals[0]);
        v.Uvs.AsSpan(total).Fill(v.Uvs[0]);
        if (colors) v.Colors.AsSpan(total).Fill(v.Colors[0]);

        var subs = pool.TakeSubList(subCount + 1);
        for (int i = 0; i < subCount; i++)
        {
            var own = tris[i];
            var into = pool.TakeIndices(own.Count);
            own.Items.AsSpan(0, own.Count).CopyTo(into);
            into.AsSpan(own.Count).Clear();
            subs[i] = into;
        }
        int capCount = s.Cap.Triangles.Count;
        var cap = pool.TakeIndices(capCount);
        WriteCapTriangles(s, cap, baseCount, upper);
        cap.AsSpan(capCount - capCount % 3).Clear();
        subs[subCount] = cap;
        return pool.Lend(name, v, colors, subs);
    }

    private static void WriteCapVertices(SliceScratch s, Vector3[] pos, Vector3[] nrm, Vector2[] uvs, Color[]? cols,
        int baseCount, Vector3 capNormal, bool mirror, UvRect region)
    {
        int points = s.Cap.PointCount;
        var map = s.CapMap;
        var p2 = s.Cap.Points2;
        var p3 = s.Cap.Points3;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int id = 0; id < points; id++)
        {
            if (map[id] < 0) continue;
            min = Vector2.Min(min, p2[id]);
            max = Vector2.Max(max, p2[id]);
        }
        var mid = (min + max) * 0.5f;
        var extent = max - min;
        float scale = MathF.Max(extent.X, extent.Y);
        float inv = scale > 0f ? 1f / scale : 0f;
        for (int id = 0; id < points; id++)
        {
            int k = map[id];
            if (k < 0) continue;
            int at = baseCount + k;
            var q = (p2[id] - mid) * inv;
            // The upper cap is seen from the other side; mirroring keeps its texture readable.
            float x = mirror ? 0.5f - q.X : 0.5f + q.X;
            pos[at] = p3[id];
            nrm[at] = capNormal;
            uvs[at] = new Vector2(region.X + x * region.Width, region.Y + (0.5f + q.Y) * region.Height);
            if (cols != null) cols[at] = Color.White;
        }
    }
}
