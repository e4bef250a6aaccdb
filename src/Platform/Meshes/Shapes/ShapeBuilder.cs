using System.Numerics;

namespace Platform.Meshes.Shapes;

/// <summary>
/// Assembles a mesh from grid patches. A patch is smooth inside (points at the same position
/// share one normal, so seams and poles do not show) and meets other patches at hard edges.
/// Generation-time code: it favours clarity over speed.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> triangles = [];

    /// <summary>
    /// Adds a patch of points[i, j]; triangles are wound so that Cross(dP/dj, dP/di) faces out.
    /// Triangles that collapse (at poles) are dropped. Without explicit normals they are averaged
    /// from the patch's faces.
    /// </summary>
    public void AddGrid(Vector3[,] points, Vector2[,] uvs, Func<Vector3, Vector2, Color>? color = null, Vector3[,]? normals = null)
    {
        int ni = points.GetLength(0), nj = points.GetLength(1);
        int start = positions.Count;
        for (int i = 0; i < ni; i++)
        {
            for (int j = 0; j < nj; j++)
            {
                var p = points[i, j];
                positions.Add(p);
                this.uvs.Add(uvs[i, j]);
                this.normals.Add(normals?[i, j] ?? Vector3.Zero);
                colors.Add(color?.Invoke(p, uvs[i, j]) ?? Color.White);
            }
        }
        int firstTriangle = this.triangles.Count;
        for (int i = 0; i + 1 < ni; i++)
        {
            for (int j = 0; j + 1 < nj; j++)
            {
                int a = start + i * nj + j, b = a + nj, c = b + 1, d = a + 1;
                AddTriangle(a, d, c);
                AddTriangle(a, c, b);
            }
        }
        if (normals == null) SmoothNormals(start, positions.Count, firstTriangle);
    }

    private void AddTriangle(int a, int b, int c)
    {
        var pa = positions[a];
        var pb = positions[b];
        var pc = positions[c];
        if (pa == pb || pb == pc || pa == pc) return;
        this.triangles.Add(a);
        this.triangles.Add(b);
        this.triangles.Add(c);
    }

    private void SmoothNormals(int firstVertex, int endVertex, int firstTriangle)
    {
        var group = new Dictionary<Vector3, int>();
        var groupOf = new int[endVertex - firstVertex];
        for (int v = firstVertex; v < endVertex; v++)
        {
            if (!group.TryGetValue(positions[v], out int g))
            {
                g = group.Count;
                group.Add(positions[v], g);
            }
            groupOf[v - firstVertex] = g;
        }
        var sum = new Vector3[group.Count];
        for (int t = firstTriangle; t < this.triangles.Count; t += 3)
        {
            int a = this.triangles[t], b = this.triangles[t + 1], c = this.triangles[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sum[groupOf[a - firstVertex]] += face;
            sum[groupOf[b - firstVertex]] += face;
            sum[groupOf[c - firstVertex]] += face;
        }
        for (int v = firstVertex; v < endVertex; v++)
        {
            var n = sum[groupOf[v - firstVertex]];
            this.normals[v] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
    }

    /// <summary>
    /// Adds a surface of revolution about +y: profile points (radius, height), bottom to top,
    /// going up on the outside. The optional shaper moves each point (angle, profile index, point).
    /// </summary>
    public void AddRevolve(ReadOnlySpan<Vector2> profile, int segments, float v0 = 0f, float v1 = 1f,
        Func<Vector3, Vector2, Color>? color = null, Func<float, int, Vector3, Vector3>? shape = null)
    {
        var pts = new Vector3[segments + 1, profile.Length];
        var uvs = new Vector2[segments + 1, profile.Length];
        for (int i = 0; i <= segments; i++)
        {
            // The last column repeats the first exactly, so the seam closes bit for bit.
            int k = i == segments ? 0 : i;
            float angle = MathF.Tau * k / segments;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            for (int j = 0; j < profile.Length; j++)
            {
                var p = new Vector3(profile[j].X * cos, profile[j].Y, profile[j].X * sin);
                if (shape != null)
                {
                    // Points on the axis are one point for every angle: shape them once, keep them on the axis.
                    p = profile[j].X != 0f ? shape(angle, j, p) : new Vector3(0f, shape(0f, j, p).Y, 0f);
                }
                pts[i, j] = p;
                uvs[i, j] = new Vector2((float)i / segments, v0 + (v1 - v0) * j / Math.Max(1, profile.Length - 1));
            }
        }
        AddGrid(pts, uvs, color);
    }

    /// <summary>Gives every triangle its own corners with the face normal: a faceted look.</summary>
    public void Flatten()
    {
        var pos = new List<Vector3>(this.triangles.Count);
        var nrm = new List<Vector3>(this.triangles.Count);
        var uvs = new List<Vector2>(this.triangles.Count);
        var cols = new List<Color>(this.triangles.Count);
        for (int t = 0; t < this.triangles.Count; t += 3)
        {
            int a = this.triangles[t], b = this.triangles[t + 1], c = this.triangles[t + 2];
            var n = Vector3.Normalize(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]));
            foreach (int v in (ReadOnlySpan<int>)[a, b, c])
            {
                pos.Add(positions[v]);
                nrm.Add(n);
                uvs.Add(this.uvs[v]);
                cols.Add(colors[v]);
            }
        }
        Replace(positions, pos);
        Replace(this.normals, nrm);
        Replace(this.uvs, uvs);
        Replace(colors, cols);
        for (int i = 0; i < this.triangles.Count; i++) this.triangles[i] = i;
    }

    private static void Replace<T>(List<T> target, List<T> source)
    {
        target.Clear();
        target.AddRange(source);
    }

    /// <summary>Applies a rotation (with optional uniform scale and offset) to everything added so far.</summary>
    public void Transform(Matrix4x4 m)
    {
        for (int i = 0; i < positions.Count; i++)
        {
            positions[i] = Vector3.Transform(positions[i], m);
            this.normals[i] = Vector3.Normalize(Vector3.TransformNormal(this.normals[i], m));
        }
    }

    /// <summary>Recolours every vertex from its position and normal.</summary>
    public void Paint(Func<Vector3, Vector3, Color> color)
    {
        for (int i = 0; i < positions.Count; i++) colors[i] = color(positions[i], this.normals[i]);
    }

    /// <summary>The mesh, moved so its bounding box is centred on the origin.</summary>
    public Mesh Build(string name, bool withColors)
    {
        var pos = positions.ToArray();
        Vector3 min = pos[0], max = pos[0];
        foreach (var p in pos)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var center = (min + max) * 0.5f;
        for (int i = 0; i < pos.Length; i++) pos[i] -= center;
        return Mesh.FromArrays(name, pos, this.normals.ToArray(), this.uvs.ToArray(), withColors ? colors.ToArray() : null, [this.triangles.ToArray()]);
    }
}
