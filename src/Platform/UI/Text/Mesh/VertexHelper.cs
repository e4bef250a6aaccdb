using System.Runtime.InteropServices;

namespace Platform.UI.Text;

/// <summary>The mesh of one UI element while it is built: vertices and a triangle index list, handed to mesh effects.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> vertices = new();
    private readonly List<int> indices = new();

    /// <summary>Number of vertices.</summary>
    public int CurrentVertCount => this.vertices.Count;

    /// <summary>Number of triangle indices (three per triangle).</summary>
    public int CurrentIndexCount => this.indices.Count;

    /// <summary>The vertices, valid until the next change.</summary>
    public ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(this.vertices);

    /// <summary>The triangle indices, valid until the next change.</summary>
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(this.indices);

    /// <summary>Removes every vertex and triangle, keeping the storage.</summary>
    public void Clear()
    {
        this.vertices.Clear();
        this.indices.Clear();
    }

    /// <summary>Appends a vertex without a triangle.</summary>
    public void AddVert(in UIVertex vertex) => this.vertices.Add(vertex);

    /// <summary>Appends a triangle of three existing vertices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int count = this.vertices.Count;
        if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(a), "triangle refers to a vertex that does not exist");
        this.indices.Add(a);
        this.indices.Add(b);
        this.indices.Add(c);
    }

    /// <summary>Appends four vertices in order round a quad and its two triangles (0,1,2 and 2,3,0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("a quad has four vertices", nameof(quad));
        int first = this.vertices.Count;
        for (int i = 0; i < 4; i++) this.vertices.Add(quad[i]);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first + 2, first + 3, first);
    }

    /// <summary>Appends a triangle stream: every three vertices make one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        int count = stream.Count;
        if (count % 3 != 0) throw new ArgumentException("a triangle stream holds three vertices per triangle", nameof(stream));
        int first = this.vertices.Count;
        this.vertices.EnsureCapacity(first + count);
        this.indices.EnsureCapacity(this.indices.Count + count);
        for (int i = 0; i < count; i++)
        {
            this.vertices.Add(stream[i]);
            this.indices.Add(first + i);
        }
    }

    /// <summary>Replaces the contents of <paramref name="stream"/> with the mesh as a triangle stream, three vertices per triangle.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        stream.EnsureCapacity(this.indices.Count);
        var vertices = CollectionsMarshal.AsSpan(this.vertices);
        for (int i = 0; i < this.indices.Count; i++) stream.Add(vertices[this.indices[i]]);
    }

    /// <summary>Copies vertex <paramref name="index"/> into <paramref name="vertex"/>.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = this.vertices[index];

    /// <summary>Overwrites vertex <paramref name="index"/>.</summary>
    public void SetUIVertex(in UIVertex vertex, int index) => this.vertices[index] = vertex;
}
