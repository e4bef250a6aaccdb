/*
 * Exercises VertexHelper, which gathers vertices and triangle indices for a UI mesh. The tests add
 * quads or triangle streams, then read the result back as counts, as raw indices or as a flat list
 * with three vertices per triangle. Each vertex carries its own X position, which serves as its
 * identity when order is checked. Refused input and the memory layout of UIVertex are covered at
 * the end.
 */
using System.Runtime.CompilerServices;
using Platform.UI.Text;

namespace Platform.Tests.UI.Text;

public class VertexHelperTests
{
    private static UIVertex At(float x)
    {
        var v = UIVertex.Default;
        v.position = new Vector3(x, 0, 0);
        return v;
    }

    [Fact]
    public void A_quad_comes_back_as_two_triangles()
    {
        var vh = new VertexHelper();
        vh.AddUIVertexQuad(new[] { At(0), At(1), At(2), At(3) });

        // The list starts with a stray vertex; the expected six values leave it out, so
        // GetUIVertexStream has to replace the list's contents and not append to them.
        var stream = new List<UIVertex> { At(99) };
        vh.GetUIVertexStream(stream);

        Assert.Equal(4, vh.CurrentVertCount);
        Assert.Equal(6, vh.CurrentIndexCount);
        // Four corners become triangles 0-1-2 and 2-3-0, which share the diagonal between corners
        // 0 and 2.
        Assert.Equal(new float[] { 0, 1, 2, 2, 3, 0 }, stream.Select(v => v.position.X));
    }

    [Fact]
    public void A_triangle_stream_appends_after_existing_vertices_and_clear_empties_both_lists()
    {
        var vh = new VertexHelper();
        vh.AddUIVertexQuad(new[] { At(0), At(1), At(2), At(3) });

        vh.AddUIVertexTriangleStream(new List<UIVertex> { At(4), At(5), At(6) });

        Assert.Equal(7, vh.CurrentVertCount);
        // The quad takes indices 0 to 5, so the slice starts at the new triangle. Its indices must
        // be shifted by the four vertices already present, giving 4, 5, 6 and not 0, 1, 2.
        Assert.Equal(new[] { 4, 5, 6 }, vh.Indices[6..].ToArray());
        vh.Clear();
        Assert.Equal(0, vh.CurrentVertCount);
        Assert.Equal(0, vh.CurrentIndexCount);
    }

    [Fact]
    public void Vertices_can_be_read_and_replaced_by_index()
    {
        var vh = new VertexHelper();
        vh.AddUIVertexTriangleStream(new List<UIVertex> { At(0), At(1), At(2) });

        // Starting from an all-zero vertex means that the X of 1 asserted below can only have come
        // from PopulateUIVertex.
        var v = default(UIVertex);
        vh.PopulateUIVertex(ref v, 1);
        v.color = new Color32(1, 2, 3, 4);
        vh.SetUIVertex(v, 1);

        Assert.Equal(1f, v.position.X);
        Assert.Equal(new Color32(1, 2, 3, 4), vh.Vertices[1].color);
    }

    [Fact]
    public void Malformed_input_is_refused()
    {
        var vh = new VertexHelper();
        vh.AddVert(At(0));

        // Two vertices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => vh.AddUIVertexTriangleStream(new List<UIVertex> { At(1), At(2) }));
        // The helper holds one vertex, so 0 is the only valid index and the 1 has to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.AddTriangle(0, 0, 1));
        Assert.Throws<ArgumentException>(() => vh.AddUIVertexQuad(new[] { At(1) }));
    }

    [Fact]
    public void The_vertex_is_blittable()
    {
        // Without references, and with equal managed and marshalled sizes, vertices can be handed
        // over as raw bytes without converting each field.
        Assert.False(RuntimeHelpers.IsReferenceOrContainsReferences<UIVertex>());
        Assert.Equal(Unsafe.SizeOf<UIVertex>(), System.Runtime.InteropServices.Marshal.SizeOf<UIVertex>());
    }
}
