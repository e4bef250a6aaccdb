/*
 * Checks the vertices that the text outline effect adds to a mesh, and the order in which they
 * come. The effect puts whole copies of the mesh, here called blocks, in front of the original,
 * which stays last and so is drawn on top. Some tests pass a single hand-made glyph to ModifyMesh,
 * which gives exact positions; others take the mesh of a real label through GetMesh. Label
 * supplies the world, canvas and configured outline for both, and AssertBlock compares one block
 * with the source glyph.
 */
using Game.Tests.Core;
using Vorn.UI;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Text;

namespace Game.Tests.pools;

[Collection(ProcessWideCollection.Name)]
public sealed class OutLineVornTests
{
    private static readonly Platform.Color Dark = new(0.1f, 0.05f, 0.2f, 1f);

    /// <summary>
    /// Holds one label with its outline in a world of its own, which it disposes. shadowPosList is
    /// left untouched, so a test that does not set it sees the default list.
    /// </summary>
    private sealed class Label : IDisposable
    {
        public readonly TestWorld World = new(startupServices: false);
        public readonly UIText Text;
        public readonly OutLineVorn Outline;

        public Label(float fontSize, string text = "")
        {
            // Both fonts are set before the label is created, so the glyphs do not depend on other
            // font assets.
            World.Engine.UI.Font = FontFace.Fallback;
            World.Engine.UI.BoldFont = FontFace.Fallback;
            var canvas = new SceneObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var o = SceneObject.Create("label", canvas.Transform, ui: true);
            ((RectTransform)o.Transform).SizeDelta = new Vector2(800, 200);
            Text = o.AddComponent<UIText>();
            Text.FontSize = fontSize;
            Text.Text = text;
            Outline = o.AddComponent<OutLineVorn>();
            Outline.effectColor = Dark;
            // The two parts differ, so a swap of x and y would show. Four copies go to (3, 4), (3,
            // -4), (-3, 4) and (-3, -4).
            Outline.effectDistance = new Vector2(3f, 4f);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>One glyph quad as a triangle stream: six white vertices around (10, 20).</summary>
    private static VertexHelper Glyph(out UIVertex[] source)
    {
        var corners = new[] { new Vector2(0, 40), new Vector2(20, 40), new Vector2(20, 0), new Vector2(0, 0) };
        // Two triangles, 0-1-2 and 2-3-0, share the diagonal, so four corners become six vertices.
        var order = new[] { 0, 1, 2, 2, 3, 0 };
        source = new UIVertex[6];
        var stream = new List<UIVertex>();
        for (int i = 0; i < 6; i++)
        {
            var v = UIVertex.Default;
            v.position = new Vector3(corners[order[i]], 0f);
            v.codepoint = 'A';
            // Kept apart from the helper, whose contents ModifyMesh changes, so that there is
            // something to compare with.
            source[i] = v;
            stream.Add(v);
        }
        var vh = new VertexHelper();
        vh.AddUIVertexTriangleStream(stream);
        return vh;
    }

    /// <summary>Checks that block <paramref name="block"/> (six vertices) is the glyph moved by <paramref name="offset"/>.</summary>
    private static void AssertBlock(VertexHelper vh, UIVertex[] source, int block, Vector2 offset, bool outlineColour = true)
    {
        var verts = vh.Vertices;
        for (int i = 0; i < source.Length; i++)
        {
            // Blocks lie end to end: with six vertices in each, vertex 2 of block 9 is at index
            // 56.
            var v = verts[block * source.Length + i];
            Assert.Equal(source[i].position.X + offset.X, v.position.X, 3);
            Assert.Equal(source[i].position.Y + offset.Y, v.position.Y, 3);
            Assert.Equal(outlineColour ? (Color32)Dark : source[i].color, v.color);
        }
    }

    /// <summary>
    /// The drop grows with the font size: 0.12 * 50 = 6 and 0.12 * 25 = 3.
    /// </summary>
    [Theory]
    [InlineData(50f, -6f)]
    [InlineData(25f, -3f)]
    public void The_default_list_draws_two_outlines_the_lower_one_moved_down_by_012_font_sizes(float fontSize, float down)
    {
        using var label = new Label(fontSize);
        var vh = Glyph(out var src);

        label.Outline.ModifyMesh(vh);

        // Ten blocks of six vertices: four copies around the glyph, one plain copy moved down,
        // four around that one, and the glyph itself.
        Assert.Equal(60, vh.CurrentVertCount);
        AssertBlock(vh, src, 0, new Vector2(3, 4));
        AssertBlock(vh, src, 1, new Vector2(3, -4));
        AssertBlock(vh, src, 2, new Vector2(-3, 4));
        AssertBlock(vh, src, 3, new Vector2(-3, -4));
        AssertBlock(vh, src, 4, new Vector2(0, down));
        AssertBlock(vh, src, 5, new Vector2(3, down + 4));
        AssertBlock(vh, src, 6, new Vector2(3, down - 4));
        AssertBlock(vh, src, 7, new Vector2(-3, down + 4));
        AssertBlock(vh, src, 8, new Vector2(-3, down - 4));
        AssertBlock(vh, src, 9, Vector2.Zero, outlineColour: false);
    }

    [Fact]
    public void An_all_zero_entry_draws_a_plain_four_copy_outline()
    {
        using var label = new Label(50f);
        label.Outline.shadowPosList = new List<Vector2> { Vector2.Zero };
        var vh = Glyph(out var src);

        label.Outline.ModifyMesh(vh);

        // A zero entry adds no plain copy, which would lie exactly under the glyph, so there are
        // four copies and the original.
        Assert.Equal(5 * 6, vh.CurrentVertCount);
        AssertBlock(vh, src, 0, new Vector2(3, 4));
        AssertBlock(vh, src, 3, new Vector2(-3, -4));
        AssertBlock(vh, src, 4, Vector2.Zero, outlineColour: false);
    }

    [Fact]
    public void A_sideways_entry_adds_a_plain_copy_and_outlines_it()
    {
        using var label = new Label(50f);
        label.Outline.shadowPosList = new List<Vector2> { new(2f, 0f) };
        var vh = Glyph(out var src);

        label.Outline.ModifyMesh(vh);

        Assert.Equal(6 * 6, vh.CurrentVertCount);
        // The x of 2 is used as it is, not multiplied by the font size of 50. The outline then
        // goes around the moved copy: 2 + 3 = 5 in block 1 and 2 - 3 = -1 in block 4.
        AssertBlock(vh, src, 0, new Vector2(2, 0));
        AssertBlock(vh, src, 1, new Vector2(5, 4));
        AssertBlock(vh, src, 4, new Vector2(-1, -4));
        AssertBlock(vh, src, 5, Vector2.Zero, outlineColour: false);
    }

    [Fact]
    public void An_empty_label_gives_an_empty_mesh()
    {
        using var label = new Label(50f, "");
        Assert.Equal(0, label.Text.GetMesh().CurrentVertCount);
        Assert.Empty(label.World.Errors);
    }

    [Fact]
    public void A_real_label_gets_ten_times_its_vertices_with_its_own_glyphs_last()
    {
        using var label = new Label(50f, "AB");
        // The effect is switched off first to get the bare mesh of "AB", two glyphs of six
        // vertices. ToArray keeps it from being altered by the second GetMesh.
        label.Outline.Enabled = false;
        var plain = label.Text.GetMesh().Vertices.ToArray();
        Assert.Equal(12, plain.Length);

        label.Outline.Enabled = true;
        var outlined = label.Text.GetMesh().Vertices.ToArray();

        // A copy here is the whole text of 12 vertices, not one glyph. The label's own glyphs
        // therefore start at 9 * 12 = 108, and the lowered plain copy at 4 * 12 = 48.
        Assert.Equal(10 * plain.Length, outlined.Length);
        for (int i = 0; i < plain.Length; i++)
        {
            Assert.Equal(plain[i], outlined[9 * plain.Length + i]);
            Assert.Equal(plain[i].position + new Vector3(3, 4, 0), outlined[i].position);
            Assert.Equal(plain[i].position + new Vector3(0, -6, 0), outlined[4 * plain.Length + i].position);
        }
    }

    [Fact]
    public void A_disabled_effect_leaves_the_mesh_untouched()
    {
        using var label = new Label(50f);
        label.Outline.Enabled = false;
        var vh = Glyph(out var src);

        label.Outline.ModifyMesh(vh);

        Assert.Equal(6, vh.CurrentVertCount);
        AssertBlock(vh, src, 0, Vector2.Zero, outlineColour: false);
    }

    /// <summary>
    /// Half alpha is 0.5 * 255 = 127.5, stored as 128. With the option on, the opaque outline is
    /// scaled to about that value; with it off, it keeps its own 255.
    /// </summary>
    [Theory]
    [InlineData(true, 128)]
    [InlineData(false, 255)]
    public void With_graphic_alpha_on_fading_the_label_fades_the_outline(bool useGraphicAlpha, int outlineAlpha)
    {
        using var label = new Label(50f, "A");
        label.Outline.useGraphicAlpha = useGraphicAlpha;

        label.Text.Color = new Platform.Color(1f, 1f, 1f, 0.5f);
        var verts = label.Text.GetMesh().Vertices;

        Assert.Equal(60, verts.Length);
        // The first 54 vertices are the nine outline copies of one glyph. The range leaves room
        // for one step of rounding, and the last six are the faded glyph itself.
        for (int i = 0; i < 54; i++) Assert.InRange(verts[i].color.a, outlineAlpha - 1, outlineAlpha);
        for (int i = 54; i < 60; i++) Assert.Equal(128, verts[i].color.a);
    }
}
