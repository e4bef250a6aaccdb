using System.Numerics;

namespace Platform.Meshes;

/// <summary>A triangle mesh: vertex attributes and one index list per sub-mesh (material slot).</summary>
/// <remarks>
/// Winding: seen from outside, a front face runs clockwise in our left-handed, y-up world.
/// Numerically that is <c>Vector3.Cross(v1 - v0, v2 - v0)</c> pointing out of the surface,
/// so a closed mesh has a positive signed volume. The renderer mirrors z for OpenGL, which
/// turns these triangles into OpenGL's counter-clockwise front faces.
/// Arrays are held, not copied: after editing one in place call <see cref="MarkChanged"/>
/// (or <see cref="RecalculateBounds"/> for positions) so GPU copies keyed by
/// <see cref="Version"/> are refreshed.
/// </remarks>
public sealed class Mesh
{
    private static readonly int[] NoIndices = [];

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[]? colors;
    private int[][] subMeshes = [NoIndices];

    public Mesh() { }

    public Mesh(string name) => Name = name;

    public string Name { get; set; } = "";

    /// <summary>Bumped on every change; renderers compare it to refresh their cached copy.</summary>
    public int Version { get; private set; }

    /// <summary>Vertex positions; setting them also recomputes <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices
    {
        get => this.vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            this.vertices = value;
            RecalculateBounds();
        }
    }

    /// <summary>One normal per vertex (or empty).</summary>
    public Vector3[] Normals
    {
        get => this.normals;
        set { ArgumentNullException.ThrowIfNull(value); this.normals = value; Version++; }
    }

    /// <summary>One texture coordinate per vertex (or empty).</summary>
    public Vector2[] UVs
    {
        get => this.uvs;
        set { ArgumentNullException.ThrowIfNull(value); this.uvs = value; Version++; }
    }

    /// <summary>Optional vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors
    {
        get => this.colors;
        set { this.colors = value; Version++; }
    }

    public int VertexCount => this.vertices.Length;

    /// <summary>Axis-aligned box around the vertices, as of the last recalculation.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Number of sub-meshes; growing adds empty ones, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => this.subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            int old = this.subMeshes.Length;
            if (value == old) return;
            Array.Resize(ref this.subMeshes, value);
            for (int i = old; i < value; i++) this.subMeshes[i] = NoIndices;
            Version++;
        }
    }

    /// <summary>Every sub-mesh's index list, held, not copied; setting replaces them all (an empty set becomes one empty sub-mesh).</summary>
    public int[][] SubMeshes
    {
        get => this.subMeshes;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            this.subMeshes = value.Length == 0 ? [NoIndices] : value;
            Version++;
        }
    }

    /// <summary>Total triangle count over all sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < this.subMeshes.Length; i++) n += this.subMeshes[i].Length;
            return n / 3;
        }
    }

    /// <summary>The index list of a sub-mesh, three per triangle. This is the mesh's own array, not a copy.</summary>
    public int[] GetTriangles(int subMesh) => this.subMeshes[subMesh];

    /// <summary>Replaces a sub-mesh's index list (held, not copied); set the vertices first.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Index count {triangles.Length} is not a multiple of 3.", nameof(triangles));
        int vc = this.vertices.Length;
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vc)
                throw new ArgumentException($"Index {triangles[i]} at {i} is outside the {vc} vertices.", nameof(triangles));
        }
        if (subMesh >= this.subMeshes.Length) SubMeshCount = subMesh + 1;
        this.subMeshes[subMesh] = triangles;
        Version++;
    }

    /// <summary>Marks in-place edits of the arrays so cached copies are rebuilt.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        var v = this.vertices;
        if (v.Length == 0)
        {
            Bounds = default;
        }
        else
        {
            Vector3 min = v[0], max = v[0];
            for (int i = 1; i < v.Length; i++)
            {
                min = Vector3.Min(min, v[i]);
                max = Vector3.Max(max, v[i]);
            }
            Bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles of every sub-mesh.</summary>
    /// <remarks>Vertices are not merged: split vertices (hard edges, seams) keep their own normals.</remarks>
    public void RecalculateNormals()
    {
        var v = this.vertices;
        var n = this.normals.Length == v.Length ? this.normals : new Vector3[v.Length];
        Array.Clear(n);
        for (int s = 0; s < this.subMeshes.Length; s++)
        {
            var t = this.subMeshes[s];
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-20f ? n[i] / len : Vector3.UnitY;
        }
        this.normals = n;
        Version++;
    }

    /// <summary>A deep copy with its own arrays.</summary>
    public Mesh Clone()
    {
        var subs = new int[this.subMeshes.Length][];
        for (int i = 0; i < subs.Length; i++) subs[i] = (int[])this.subMeshes[i].Clone();
        return FromArrays(Name, (Vector3[])this.vertices.Clone(), (Vector3[])this.normals.Clone(), (Vector2[])this.uvs.Clone(),
            (Color[]?)this.colors?.Clone(), subs);
    }

    /// <summary>Holds new arrays its maker guarantees are consistent (no validation): a pooled mesh taking its next content.</summary>
    internal void Refill(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[]? colors, int[][] subMeshes)
    {
        Name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.uvs = uvs;
        this.colors = colors;
        this.subMeshes = subMeshes.Length == 0 ? [NoIndices] : subMeshes;
        RecalculateBounds();
    }

    /// <summary>Drops every array, leaving an empty mesh (a pooled mesh whose arrays went back to the pool).</summary>
    internal void Clear()
    {
        // A pooled mesh is cleared on every return: its one empty sub-mesh list is made once and kept.
        emptySubMeshes ??= new int[1][];
        emptySubMeshes[0] = NoIndices;
        Refill("", [], [], [], null, emptySubMeshes);
    }

    private int[][]? emptySubMeshes;

    /// <summary>Builds a mesh around arrays its maker guarantees are consistent (no validation).</summary>
    internal static Mesh FromArrays(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[]? colors, int[][] subMeshes)
    {
        var m = new Mesh(name)
        {
            vertices = vertices,
            normals = normals,
            uvs = uvs,
            colors = colors,
            subMeshes = subMeshes.Length == 0 ? [NoIndices] : subMeshes,
        };
        m.RecalculateBounds();
        return m;
    }
}
