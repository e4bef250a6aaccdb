/*
 * Tests the drop shadow effect at two levels. The probe calls the copy-and-shift step directly on
 * a vertex list, and the later tests run ModifyMesh on a component attached to a scene object,
 * with a VertexHelper holding the mesh. The layout checked throughout is the same: shifted,
 * recoloured vertices take the place of the source range and the untouched originals follow at the
 * end, so the originals are drawn on top.
 */
using Platform.Tests.Support;
using Platform.Scene;
using Platform.UI.Text;

namespace Platform.Tests.UI.Text;

[Collection(EngineCollection.Name)]
public sealed class ShadowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own world,
    /// disposed when it ends.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>An effect lives beside its graphic; only there is it active.</summary>
    private static T Attached<T>() where T : Shadow, new() => new SceneObject("label", ui: true).AddComponent<T>();

    /// <summary>
    /// Opens ApplyShadow to the tests, so that range, colour and offset can be chosen freely
    /// without a mesh or a scene object.
    /// </summary>
    private sealed class ShadowProbe : Shadow
    {
        public void Apply(List<UIVertex> verts, Color color, int start, int end, float x, float y) =>
            ApplyShadow(verts, color, start, end, x, y);
    }

    /// <summary>
    /// Turns the effect off through the IsActive override alone while the component stays enabled,
    /// which shows that ModifyMesh must ask IsActive.
    /// </summary>
    private sealed class SwitchedOff : Shadow
    {
        public override bool IsActive() => false;
    }

    /// <summary>
    /// Depth, texture coordinates and code point get distinct values, so a copy that loses one of
    /// them fails the comparison.
    /// </summary>
    private static UIVertex Vertex(float x, float y, byte alpha = 255, int codepoint = 'a')
    {
        var v = UIVertex.Default;
        v.position = new Vector3(x, y, 0.5f);
        v.color = new Color32(10, 20, 30, alpha);
        v.uv0 = new Vector2(x / 10f, y / 10f);
        v.codepoint = codepoint;
        return v;
    }

    [Fact]
    public void Copy_and_shift_moves_the_range_and_appends_the_originals_in_order()
    {
        var a = Vertex(1, 1, codepoint: 'a');
        var b = Vertex(2, 3, codepoint: 'b');
        var c = Vertex(4, 5, codepoint: 'c');
        var verts = new List<UIVertex> { a, b, c };
        var probe = new ShadowProbe { useGraphicAlpha = false };

        // The end index is exclusive: 1 to 3 shadows b and c and leaves a alone, so the list grows
        // from 3 to 5.
        probe.Apply(verts, new Color(1f, 0f, 0f, 0.5f), 1, 3, 2f, -3f);

        var shadow = new Color32(255, 0, 0, 128);
        Assert.Equal(5, verts.Count);
        Assert.Equal(a, verts[0]);
        // b at (2, 3) moved by (2, -3) lands on (4, 0), and its depth of 0.5 is kept.
        Assert.Equal(new Vector3(4, 0, 0.5f), verts[1].position);
        Assert.Equal(new Vector3(6, 2, 0.5f), verts[2].position);
        Assert.Equal(shadow, verts[1].color);
        Assert.Equal(shadow, verts[2].color);
        Assert.Equal(b.uv0, verts[1].uv0);
        Assert.Equal('c', verts[2].codepoint);
        Assert.Equal(b, verts[3]);
        Assert.Equal(c, verts[4]);
    }

    /// <summary>
    /// With the switch on, the two alphas multiply: an effect alpha of 0.5 becomes 128, and 128 *
    /// 100 / 255 gives 50. With it off, the vertex alpha is ignored, so even a fully transparent
    /// vertex gets a shadow of 204 at 0.8.
    /// </summary>
    [Theory]
    [InlineData(1f, 128, true, 128)]
    [InlineData(0.5f, 100, true, 50)]
    [InlineData(0.5f, 100, false, 128)]
    [InlineData(0.8f, 255, true, 204)]
    [InlineData(0.8f, 0, true, 0)]
    [InlineData(0.8f, 0, false, 204)]
    public void Graphic_alpha_scales_the_effect_alpha_when_switched_on(float effectAlpha, byte vertexAlpha, bool useGraphicAlpha, byte expected)
    {
        var verts = new List<UIVertex> { Vertex(0, 0, vertexAlpha) };
        var probe = new ShadowProbe { useGraphicAlpha = useGraphicAlpha };

        probe.Apply(verts, new Color(0f, 0f, 0f, effectAlpha), 0, 1, 1f, 1f);

        // Index 0 now holds the shadow and index 1 the appended original, whose own alpha must not
        // change.
        Assert.Equal(expected, verts[0].color.a);
        Assert.Equal(vertexAlpha, verts[1].color.a);
    }

    [Fact]
    public void Chained_copies_over_the_moving_block_stack_up_with_the_originals_last()
    {
        // The way an outline walks the list: each call works on the block the previous call appended.
        var verts = new List<UIVertex> { Vertex(0, 0), Vertex(1, 0) };
        var probe = new ShadowProbe();
        var offsets = new[] { new Vector2(1, 1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(-1, -1) };
        int start = 0, end = verts.Count;

        foreach (var o in offsets)
        {
            probe.Apply(verts, Color.Black, start, end, o.X, o.Y);
            // The next call must start at the originals just appended. With two vertices the
            // ranges run 0-2, 2-4, 4-6 and 6-8, and the list ends at 10; reusing the first range
            // would shift a shadow again instead.
            start = end;
            end = verts.Count;
        }

        Assert.Equal(10, verts.Count);
        for (int block = 0; block < 4; block++)
        {
            // Block n keeps the offset of call n alone, so offsets do not add up from one call to
            // the next.
            Assert.Equal(new Vector3(offsets[block], 0.5f), verts[2 * block].position);
            Assert.Equal(new Vector3(1 + offsets[block].X, offsets[block].Y, 0.5f), verts[2 * block + 1].position);
            Assert.Equal(new Color32(0, 0, 0, 255), verts[2 * block].color);
        }
        Assert.Equal(Vertex(0, 0), verts[8]);
        Assert.Equal(Vertex(1, 0), verts[9]);
    }

    [Fact]
    public void Modify_mesh_draws_one_shifted_copy_under_the_element()
    {
        var vh = new VertexHelper();
        var stream = Enumerable.Range(0, 6).Select(i => Vertex(i, 2 * i, alpha: 200)).ToList();
        vh.AddUIVertexTriangleStream(stream);
        var shadow = Attached<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 1f, 0.5f);

        shadow.ModifyMesh(vh);

        var result = new List<UIVertex>();
        vh.GetUIVertexStream(result);
        Assert.Equal(12, result.Count);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(stream[i].position + new Vector3(1, -1, 0), result[i].position);
            // The effect alpha of 0.5 rounds to 128, then integer division gives 128 * 200 / 255 =
            // 100.
            Assert.Equal(new Color32(0, 0, 255, 128 * 200 / 255), result[i].color);
            Assert.Equal(stream[i], result[i + 6]);
        }
    }

    [Fact]
    public void An_inactive_shadow_leaves_the_mesh_alone()
    {
        // Three vertices make one whole triangle, the smallest mesh that the helper's triangle
        // stream can hold.
        var stream = Enumerable.Range(0, 3).Select(i => Vertex(i, i)).ToList();
        var disabled = new VertexHelper();
        disabled.AddUIVertexTriangleStream(stream);
        var overridden = new VertexHelper();
        overridden.AddUIVertexTriangleStream(stream);

        var off = Attached<Shadow>();
        off.Enabled = false;
        off.ModifyMesh(disabled);
        Attached<SwitchedOff>().ModifyMesh(overridden);

        Assert.Equal(stream, disabled.Vertices.ToArray());
        Assert.Equal(stream, overridden.Vertices.ToArray());
    }

    [Fact]
    public void Defaults_shift_one_unit_right_and_down_with_graphic_alpha()
    {
        var shadow = Attached<Shadow>();

        Assert.Equal(new Vector2(1, -1), shadow.effectDistance);
        Assert.True(shadow.useGraphicAlpha);
        Assert.True(shadow.IsActive());
    }
}
