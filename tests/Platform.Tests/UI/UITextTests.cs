/*
 * Checks UIText: measured sizes, the glyph mesh, when that mesh is rebuilt, and how Shadow
 * components alter it. Label creates a label under the canvas, and Stream fetches its mesh as a
 * flat vertex list with six vertices per visible glyph, so glyph q starts at index 6 * q. Unless a
 * test sets another font, the fixed-pitch face chosen by UIWorld is used, and expected widths
 * follow from 0.6 em per character. Meshes are built on demand, so tests that count rebuilds call
 * GetMesh or Stream after each change.
 */
using Platform.Tests.Support;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Text;

namespace Platform.Tests.UI;

/// <summary>
/// Classes that name the same xUnit collection do not run in parallel with each other, which keeps
/// these engine tests apart from those of UIImageTests.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UITextTests : IDisposable
{
    private readonly UIWorld ui = new(540, 960);

    public void Dispose() => ui.Dispose();

    private UIText Label(string text, float size = 50f, Vector2? rect = null)
    {
        var label = UIWorld.Rect("label", ui.Root, Vector2.Zero, rect ?? new Vector2(600, 100)).SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    /// <summary>
    /// Copies the vertices into a new array, so a stream taken before a change can be compared with
    /// one taken after it.
    /// </summary>
    private static UIVertex[] Stream(UIGraphic g)
    {
        var list = new List<UIVertex>();
        g.GetMesh().GetUIVertexStream(list);
        return list.ToArray();
    }

    /// <summary>
    /// Each width is characters * 0.6 * size for the longest line. Without its tags the third text
    /// is "level: 12", nine characters at 30 units each, so 270; in the fourth, "longer" gives 6 *
    /// 6 = 36.
    /// </summary>
    [Theory]
    [InlineData("abc", 50f, 90f)]
    [InlineData("xp: 0", 40f, 120f)]
    [InlineData("<color=#FF0000>level</color>: <b>12</b>", 50f, 270f)]
    [InlineData("one\nlonger", 10f, 36f)]
    [InlineData("", 50f, 0f)]
    public void Preferred_width_is_the_widest_line_without_tags(string text, float size, float expected)
    {
        // The 10 x 10 rectangle is narrower than nearly all of these texts, so wrapping or
        // clipping to it would change the result.
        var label = Label(text, size, new Vector2(10, 10));

        Assert.Equal(expected, label.PreferredWidth, 3);
    }

    [Fact]
    public void Preferred_width_measures_the_real_face_and_ignores_the_rectangle()
    {
        // Replaces the fixed-pitch face with a system font, where widths differ by glyph and
        // cannot be worked out by hand.
        ui.Engine.UI.Font = FontFace.LoadSystemSans();
        var label = Label("Hello", 56f, new Vector2(20, 20));
        // Overflow turns wrapping off, so the expected value is the natural width of the line,
        // measured directly by a TextGenerator.
        var settings = new TextSettings { font = ui.Engine.UI.Font, fontSize = 56f, horizontalOverflow = HorizontalWrapMode.Overflow };

        Assert.Equal(new TextGenerator().GetPreferredWidth("Hello", settings), label.PreferredWidth, 3);
        Assert.True(Label("Hello, world", 56f).PreferredWidth > label.PreferredWidth);
    }

    [Fact]
    public void Characters_set_without_a_string_draw_and_read_like_the_same_text_set_as_one()
    {
        var fromChars = Label("XP: 1");
        var fromString = Label("XP: 12");
        Span<char> buffer = stackalloc char[8];
        "XP: 12".AsSpan().CopyTo(buffer);

        int version = fromChars.DirtyVersion;
        fromChars.SetText(buffer[..6]);
        // Changed characters raise the version once. The second SetText brings the same six
        // characters and must leave it alone, or unchanged labels would be rebuilt.
        Assert.Equal(version + 1, fromChars.DirtyVersion);
        fromChars.SetText("XP: 12");
        Assert.Equal(version + 1, fromChars.DirtyVersion);
        Assert.Equal(Stream(fromString), Stream(fromChars));
        Assert.Equal(fromString.PreferredWidth, fromChars.PreferredWidth, 3);
        // The label was given characters only, yet Text has to return them as a string.
        Assert.Equal("XP: 12", fromChars.Text);

        // The string set after characters wins, also when it is the one the label had before them.
        fromChars.SetText("XP: 9");
        fromChars.Text = "XP: 12";
        Assert.Equal("XP: 12", fromChars.Text);
        Assert.Equal(Stream(fromString), Stream(fromChars));
    }

    [Fact]
    public void Rewriting_a_label_from_characters_allocates_nothing_once_it_has_room()
    {
        var label = Label("0");
        // Six digits make the label grow its storage before measuring starts; the shorter numbers
        // written below then fit without new memory.
        label.SetText("100000");
        int value = 0;
        long bytes = Allocations.Least(() =>
        {
            // The buffer lives on the stack, and 11 characters hold any int, the longest being
            // -2147483648.
            Span<char> digits = stackalloc char[11];
            for (int i = 0; i < 50; i++)
            {
                (++value).TryFormat(digits, out int written);
                label.SetText(digits[..written]);
                label.GetMesh();
            }
        });
        Assert.Equal(0, bytes);
        // The string is read only after the measurement, since creating it would itself allocate.
        // It must show the last number written by the loop.
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void Preferred_height_counts_the_lines()
    {
        var label = Label("a\nb\nc", 10f);

        // Fixed pitch face: ascender 0.8 and descender -0.2 make one line 1 em tall.
        Assert.Equal(30f, label.PreferredHeight, 3);
    }

    [Fact]
    public void Each_visible_glyph_gives_six_vertices_in_the_label_colour()
    {
        var label = Label("Hi there", 50f);
        label.Color = new Color(1f, 0.5f, 0f, 1f);

        var stream = Stream(label);

        // "Hi there" has eight characters, but the space produces no quad, which leaves seven
        // glyphs.
        Assert.Equal(6 * 7, stream.Length);
        Assert.All(stream, v => Assert.Equal(new Color32(255, 128, 0, 255), v.color));
        // Taking the first vertex of each group of six gives one codepoint per glyph and also
        // proves that glyphs come in reading order.
        Assert.Equal(new[] { 'H', 'i', 't', 'h', 'e', 'r', 'e' }, Enumerable.Range(0, 7).Select(q => (char)stream[6 * q].codepoint));
        Assert.All(stream, v => Assert.Equal(50f, v.fontSize));
    }

    [Fact]
    public void The_mesh_sits_around_the_pivot_and_follows_alignment()
    {
        var label = Label("ab", 50f, new Vector2(600, 100));
        label.Alignment = TextAnchor.MiddleLeft;
        float left = Stream(label).Min(v => v.position.X);
        label.Alignment = TextAnchor.MiddleRight;
        float right = Stream(label).Max(v => v.position.X);

        // Boxes span 0.05..0.55 em of each 0.6 em advance; the rectangle runs from -300 to 300 about the pivot.
        Assert.Equal(-300f + 2.5f, left, 3);
        // The right edge keeps the same 2.5 units: the last box ends at 0.55 em of a 0.6 em
        // advance, and 0.05 * 50 = 2.5.
        Assert.Equal(300f - 2.5f, right, 3);
    }

    [Fact]
    public void The_mesh_is_rebuilt_only_when_something_it_depends_on_changes()
    {
        var parent = UIWorld.Rect("holder", ui.Root, Vector2.Zero, new Vector2(600, 200));
        var label = UIWorld.Rect("label", parent, Vector2.Zero, new Vector2(600, 100)).SceneObject.AddComponent<UIText>();
        label.Text = "score";
        label.GetMesh();
        // Read after the first GetMesh, so that the initial build is not counted as a rebuild.
        int built = label.MeshVersion;

        // Moving the parent, scaling the label and setting an equal text leave the mesh valid,
        // because its vertices are relative to the label's own pivot.
        parent.AnchoredPosition = new Vector2(0, 300);
        label.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        label.Text = "score";
        label.GetMesh();
        Assert.Equal(built, label.MeshVersion);

        label.Text = "score!";
        label.GetMesh();
        label.Color = Color.Red;
        label.GetMesh();
        label.FontSize = 20f;
        label.GetMesh();
        label.RectTransform.SizeDelta = new Vector2(300, 100);
        label.GetMesh();
        // Text, colour, size and rectangle each cost one rebuild. GetMesh follows each change on
        // its own, since changes made together could share a rebuild and hide one that was missed.
        Assert.Equal(built + 4, label.MeshVersion);
    }

    [Fact]
    public void A_bold_label_flags_every_glyph_and_a_bold_tag_only_its_own()
    {
        var label = Label("a<b>b</b>c", 50f);
        var tagged = Stream(label);
        label.Bold = true;
        var bold = Stream(label);

        Assert.Equal(new[] { false, true, false }, new[] { 0, 1, 2 }.Select(q => tagged[6 * q].flags.HasFlag(UIVertexFlags.Bold)));
        Assert.All(bold, v => Assert.True(v.flags.HasFlag(UIVertexFlags.Bold)));
    }

    [Fact]
    public void A_shadow_beside_the_label_draws_a_shifted_copy_under_it()
    {
        var label = Label("ok", 50f);
        var plain = Stream(label);
        var shadow = label.SceneObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.5f);
        shadow.effectDistance = new Vector2(3, -4);

        var shaded = Stream(label);

        // The shadow comes first in the stream and is therefore drawn first, below the untouched
        // glyphs in the second half.
        Assert.Equal(2 * plain.Length, shaded.Length);
        for (int i = 0; i < plain.Length; i++)
        {
            Assert.Equal(plain[i].position + new Vector3(3, -4, 0), shaded[i].position);
            Assert.Equal(new Color32(0, 0, 0, 128), shaded[i].color);
            Assert.Equal(plain[i].codepoint, shaded[i].codepoint);
            Assert.Equal(plain[i], shaded[plain.Length + i]);
        }
    }

    [Fact]
    public void Changing_a_shadow_field_rebuilds_the_mesh()
    {
        var label = Label("ok", 50f);
        var shadow = label.SceneObject.AddComponent<Shadow>();
        // Builds the mesh with the shadow's initial settings, so that the version taken next can
        // only rise through the field change.
        Stream(label);
        int built = label.MeshVersion;

        shadow.effectDistance = new Vector2(5, -5);
        var moved = Stream(label);

        Assert.Equal(built + 1, label.MeshVersion);
        // The first half holds the shadow and the second the glyphs, so index Length / 2 is the
        // glyph vertex matching shadow vertex 0.
        Assert.Equal(Stream(label)[moved.Length / 2].position + new Vector3(5, -5, 0), moved[0].position);
    }

    [Fact]
    public void Effects_run_in_component_order_on_each_others_output()
    {
        var label = Label("a", 50f);
        var first = label.SceneObject.AddComponent<Shadow>();
        first.effectDistance = new Vector2(10, 0);
        var second = label.SceneObject.AddComponent<Shadow>();
        second.effectDistance = new Vector2(0, 10);

        var stream = Stream(label);

        // One glyph gives 6 vertices, and each shadow doubles what it receives: 6, 12, 24. The
        // groups start at 0 (copy of the first shadow), 6 (second shadow of the glyph), 12 (first
        // shadow) and 18 (the glyph itself).
        Assert.Equal(24, stream.Length);
        // The second shadow shifts the whole output of the first (its copy and the glyph) up by 10.
        Assert.Equal(stream[18].position + new Vector3(10, 10, 0), stream[0].position);
        Assert.Equal(stream[18].position + new Vector3(0, 10, 0), stream[6].position);
        Assert.Equal(stream[18].position + new Vector3(10, 0, 0), stream[12].position);
    }

    [Fact]
    public void Disabled_or_inactive_effects_leave_the_mesh_untouched()
    {
        var label = Label("abc", 50f);
        var plain = Stream(label);
        var shadow = label.SceneObject.AddComponent<Shadow>();
        // Shows that the shadow took effect, so the equality after disabling it is not met by a
        // shadow that never worked.
        Assert.Equal(2 * plain.Length, Stream(label).Length);

        shadow.Enabled = false;

        Assert.Equal(plain, Stream(label));
    }

    [Fact]
    public void A_template_label_copies_its_text_settings_and_effects()
    {
        var template = SceneObject.CreateTemplate("tpl", ui: true);
        var label = template.AddComponent<UIText>();
        label.Text = "copy me";
        label.FontSize = 40f;
        label.Alignment = TextAnchor.LowerRight;
        label.Bold = true;
        label.Color = Color.Red;
        // The properties are set to distinctive values, so that one missed by the copy shows up in
        // the tuple comparison below.
        label.RaycastTarget = false;
        var shadow = template.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(7, 7);

        var copy = ui.Engine.Instantiate(template, ui.Root).GetComponent<UIText>()!;

        Assert.Equal(("copy me", 40f, TextAnchor.LowerRight, true, Color.Red, false),
            (copy.Text, copy.FontSize, copy.Alignment, copy.Bold, copy.Color, copy.RaycastTarget));
        Assert.Equal(new Vector2(7, 7), copy.GetComponent<Shadow>()!.effectDistance);
        // "copy me" has six visible glyphs of six vertices, doubled by the copied shadow: 72. This
        // shows that the effect works on the copy and was not merely attached.
        Assert.Equal(2 * 6 * 6, Stream(copy).Length);
    }
}
