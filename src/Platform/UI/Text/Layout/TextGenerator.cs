/*
 * Turns a string and its settings into positioned glyph quads, or just into the width or height
 * they take. Measuring and populating both go through Layout, which runs three passes over shared
 * buffers: ReadItems makes styled items from characters and tags, BreakLines cuts them into lines
 * and sets pen positions, and PlaceLines sets the lines in the rectangle. Each pass reads what the
 * one before it stored, so their order is fixed. Populate alone goes on to Emit, which writes the
 * vertices. LineCount, VisibleGlyphCount and GetLine report the latest call, so measuring replaces
 * what they return.
 */
using System.Numerics;
using System.Text;
using Platform.Scene;

namespace Platform.UI.Text;

/// <summary>
/// Lays out a string into a triangle stream of <see cref="UIVertex"/>, six vertices per visible glyph.
/// Positions are relative to the rectangle's pivot, x right and y up; each glyph quad spans its glyph box and is
/// written as the triangles top-left, top-right, bottom-right and bottom-right, bottom-left, top-left.
/// The generator keeps its working buffers, so laying out again allocates nothing once they are large enough.
/// </summary>
public sealed class TextGenerator
{
    // Wrapping compares sums of float advances; without slack a line that fits exactly could wrap.
    private const float WrapTolerance = 1e-3f;
    /// <summary>
    /// A tab is this many space advances wide wherever it stands; it does not align to tab stops.
    /// </summary>
    private const int TabSpaces = 4;

    /// <summary>
    /// The arrays double when full and never shrink, so entries past itemCount and lineCount are
    /// leftovers of earlier layouts. All calls share them, so one generator must not run two
    /// layouts at once.
    /// </summary>
    private LayoutItem[] items = new LayoutItem[64];
    private int itemCount;
    private TextLine[] lines = new TextLine[8];
    private int lineCount;
    private Color32[] colorStack = new Color32[4];
    private float[] sizeStack = new float[4];
    private int visibleGlyphs;

    /// <summary>Number of lines of the last layout.</summary>
    public int LineCount => lineCount;

    /// <summary>Number of glyphs that drew a quad in the last layout.</summary>
    public int VisibleGlyphCount => visibleGlyphs;

    /// <summary>A line of the last layout.</summary>
    public TextLine GetLine(int index)
    {
        // The bound is lineCount, not the array length, because stale lines may follow; the cast
        // turns a negative index into a huge one, so one comparison covers both ends.
        if ((uint)index >= (uint)lineCount) throw new ArgumentOutOfRangeException(nameof(index));
        return this.lines[index];
    }

    /// <summary>Replaces the contents of <paramref name="output"/> with the triangle stream of the text.</summary>
    public void Populate(string? text, TextSettings settings, List<UIVertex> output) => Populate(text.AsSpan(), settings, output);

    /// <summary>Replaces the contents of <paramref name="output"/> with the triangle stream of the characters.</summary>
    public void Populate(ReadOnlySpan<char> text, TextSettings settings, List<UIVertex> output)
    {
        output.Clear();
        Layout(text, settings, settings.horizontalOverflow == HorizontalWrapMode.Wrap);
        // ReadItems has counted the glyphs and BreakLines drops only spaces, so this is the exact
        // vertex count: 10 glyphs need 60.
        output.EnsureCapacity(6 * visibleGlyphs);
        Emit(output);
    }

    /// <summary>Width of the longest line when nothing wraps.</summary>
    public float GetPreferredWidth(string? text, TextSettings settings) => GetPreferredWidth(text.AsSpan(), settings);

    /// <summary>Width of the longest line of the characters when nothing wraps.</summary>
    public float GetPreferredWidth(ReadOnlySpan<char> text, TextSettings settings)
    {
        // Wrapping is off whatever the settings say, so only line breaks in the text end a line
        // here. Trailing spaces count towards the width.
        Layout(text, settings, wrap: false);
        float widest = 0f;
        for (int i = 0; i < lineCount; i++) widest = MathF.Max(widest, this.lines[i].Width);
        return widest;
    }

    /// <summary>Height of all lines as the settings lay them out, wrapping included.</summary>
    public float GetPreferredHeight(string? text, TextSettings settings) => GetPreferredHeight(text.AsSpan(), settings);

    /// <summary>Height of all lines of the characters as the settings lay them out, wrapping included.</summary>
    public float GetPreferredHeight(ReadOnlySpan<char> text, TextSettings settings)
    {
        // Wraps at rectSize.X, so the rectangle's width must be set before asking for a height.
        // Empty text has no lines and gives 0.
        Layout(text, settings, settings.horizontalOverflow == HorizontalWrapMode.Wrap);
        return BlockHeight();
    }

    private void Layout(ReadOnlySpan<char> text, TextSettings settings, bool wrap)
    {
        ReadItems(text, settings);
        BreakLines(settings, wrap);
        PlaceLines(settings);
    }

    private float BlockHeight()
    {
        float height = 0f;
        for (int i = 0; i < lineCount; i++) height += this.lines[i].Height;
        return height;
    }

    /// <summary>
    /// Walks the text once, keeping the open tags as depths into the style stacks. The depths start
    /// at zero on each call, so a tag left open lasts to the end of this text and does not leak
    /// into the next.
    /// </summary>
    private void ReadItems(ReadOnlySpan<char> text, TextSettings settings)
    {
        itemCount = 0;
        visibleGlyphs = 0;
        if (text.IsEmpty) return;

        Color32 baseColor = settings.color;
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            // ApplyTag changes a stack only when it returns true. If either call refuses, the
            // bracket falls through as an ordinary character and the rest of the would-be tag is
            // read as text.
            if (c == '<' && settings.richText && RichTextTag.TryRead(text, i, out var tag)
                && ApplyTag(tag, settings, ref colorDepth, ref sizeDepth, ref boldDepth))
            {
                i = tag.end;
                continue;
            }

            int codepoint;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i += 2;
            }
            else
            {
                // Half of a surrogate pair becomes the replacement character, because the Rune
                // constructor below throws on a surrogate value.
                codepoint = char.IsSurrogate(c) ? 0xFFFD : c;
                i++;
            }
            // Other control characters make no item, so a carriage return vanishes and a CR LF
            // pair gives one line break.
            if (codepoint != '\n' && codepoint != '\t' && (codepoint < 0x20 || codepoint == 0x7F)) continue;

            bool bold = boldDepth > 0;
            // Without a bold font the regular face stays in use and only the Bold flag marks the
            // item.
            var face = bold && settings.boldFont != null ? settings.boldFont : settings.font;
            float size = sizeDepth > 0 ? sizeStack[sizeDepth - 1] : settings.fontSize;

            if (itemCount == this.items.Length) Array.Resize(ref this.items, this.items.Length * 2);
            // Taken after the resize, since a reference into the old array would lose the writes.
            // Slots are reused, so every field has to be assigned on each path below.
            ref var item = ref this.items[itemCount++];
            item.face = face;
            item.codepoint = codepoint;
            item.size = size;
            item.x = 0f;
            item.color = colorDepth > 0 ? colorStack[colorDepth - 1] : baseColor;
            item.flags = bold ? UIVertexFlags.Bold : UIVertexFlags.None;

            if (codepoint == '\n')
            {
                item.kind = LayoutItemKind.LineBreak;
                item.glyph = 0;
                item.advance = 0f;
            }
            else if (codepoint == '\t')
            {
                item.kind = LayoutItemKind.Space;
                item.glyph = face.GlyphIndex(' ');
                item.advance = TabSpaces * face.Advance(item.glyph) * size;
            }
            else
            {
                item.glyph = face.GlyphIndex(codepoint);
                item.advance = face.Advance(item.glyph) * size;
                if (Rune.IsWhiteSpace(new Rune(codepoint)))
                {
                    item.kind = IsNoBreakSpace(codepoint) ? LayoutItemKind.FixedSpace : LayoutItemKind.Space;
                }
                else if (face.Bounds(item.glyph).IsEmpty)
                {
                    // A character with an empty box that is not white space still advances the
                    // pen, but offers no place to wrap.
                    item.kind = LayoutItemKind.FixedSpace;
                }
                else
                {
                    item.kind = LayoutItemKind.Glyph;
                    visibleGlyphs++;
                }
            }
        }
    }

    private static bool IsNoBreakSpace(int codepoint) => codepoint is 0x00A0 or 0x2007 or 0x202F;

    /// <summary>Applies a tag to the style stacks; false for a closing tag with nothing open, which is then drawn as text.</summary>
    private bool ApplyTag(in RichTextTag tag, TextSettings settings, ref int colorDepth, ref int sizeDepth, ref int boldDepth)
    {
        switch (tag.kind)
        {
            case RichTextTag.Kind.Bold:
                boldDepth++;
                return true;
            case RichTextTag.Kind.EndBold:
                if (boldDepth == 0) return false;
                boldDepth--;
                return true;
            case RichTextTag.Kind.Color:
                if (colorDepth == colorStack.Length) Array.Resize(ref colorStack, colorDepth * 2);
                // The label's own alpha still applies, so fading a label fades its coloured words too.
                colorStack[colorDepth++] = tag.color.WithAlpha(tag.color.a * settings.color.a);
                return true;
            case RichTextTag.Kind.EndColor:
                if (colorDepth == 0) return false;
                colorDepth--;
                return true;
            case RichTextTag.Kind.Size:
                if (sizeDepth == sizeStack.Length) Array.Resize(ref sizeStack, sizeDepth * 2);
                sizeStack[sizeDepth++] = tag.size;
                return true;
            case RichTextTag.Kind.EndSize:
                if (sizeDepth == 0) return false;
                sizeDepth--;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Greedy line breaking: pen is the width of the current line so far, and breakRun is the first
    /// space of its latest run, or -1. With advances of 6 and a width of 30, "ab cde" puts e at 30,
    /// and 36 is too wide. The line ends at the space with width 12, and c, d and e are placed
    /// again from 0, giving a second line of width 18.
    /// </summary>
    private void BreakLines(TextSettings settings, bool wrap)
    {
        lineCount = 0;
        if (itemCount == 0) return;

        float maxWidth = settings.rectSize.X;
        int i = 0, lineStart = 0, breakRun = -1, previousGlyph = -1;
        float pen = 0f;
        while (i < itemCount)
        {
            ref var item = ref this.items[i];
            if (item.kind == LayoutItemKind.LineBreak)
            {
                AddLine(lineStart, i - lineStart, pen, settings, i);
                lineStart = i + 1;
                pen = 0f;
                breakRun = -1;
                previousGlyph = -1;
                i++;
                continue;
            }

            float x = pen;
            if (settings.kerning && item.kind == LayoutItemKind.Glyph && previousGlyph >= 0)
            {
                ref var previous = ref this.items[previousGlyph];
                if (ReferenceEquals(previous.face, item.face) && previous.size == item.size)
                    x += item.face.Kerning(previous.glyph, item.glyph) * item.size;
            }

            // Only a glyph can cause a wrap, so spaces may run past the edge. Requiring i >
            // lineStart leaves at least one item on every wrapped line; without it a rectangle
            // narrower than one glyph would loop forever.
            if (wrap && item.kind == LayoutItemKind.Glyph && i > lineStart && x + item.advance > maxWidth + WrapTolerance)
            {
                // A run that opens the line is no break point, as cutting there would give an
                // empty line; the word is then split before the current glyph.
                if (breakRun > lineStart)
                {
                    // Break before the last run of spaces; the spaces themselves belong to neither line.
                    AddLine(lineStart, breakRun - lineStart, this.items[breakRun].x, settings, -1);
                    int next = breakRun;
                    while (next < i && this.items[next].kind == LayoutItemKind.Space) next++;
                    lineStart = next;
                    i = next;
                }
                else
                {
                    AddLine(lineStart, i - lineStart, pen, settings, -1);
                    lineStart = i;
                }
                // The loop continues without advancing past i, so the item is measured afresh at
                // the new line's start, with no kerning against the line above.
                pen = 0f;
                breakRun = -1;
                previousGlyph = -1;
                continue;
            }

            item.x = x;
            pen = x + item.advance;
            // Testing i == lineStart first also keeps the look back at i - 1 from reading before
            // the array.
            if (item.kind == LayoutItemKind.Space && (i == lineStart || this.items[i - 1].kind != LayoutItemKind.Space)) breakRun = i;
            previousGlyph = item.kind == LayoutItemKind.Glyph ? i : -1;
            i++;
        }
        // The last line is added even when it has no items, so text ending in a line break gets
        // one more, empty line.
        AddLine(lineStart, itemCount - lineStart, pen, settings, -1);
    }

    /// <summary>Records a line; its height comes from its items, or the line break's style (or the base style) when empty.</summary>
    private void AddLine(int first, int count, float width, TextSettings settings, int terminator)
    {
        float ascent = 0f, lineHeight = 0f;
        bool styled = false;
        for (int k = first; k < first + count; k++) Measure(ref this.items[k], ref ascent, ref lineHeight, ref styled);
        // The line break is measured on lines with items too, so a break read under a larger size
        // tag makes its line taller.
        if (terminator >= 0) Measure(ref this.items[terminator], ref ascent, ref lineHeight, ref styled);
        if (!styled)
        {
            ascent = settings.font.Ascender * settings.fontSize;
            lineHeight = settings.font.LineHeight * settings.fontSize;
        }

        if (lineCount == this.lines.Length) Array.Resize(ref this.lines, this.lines.Length * 2);
        ref var line = ref this.lines[lineCount++];
        // Clears the position left by an earlier layout; PlaceLines fills in Top, Baseline and X
        // once all heights are known.
        line = default;
        line.FirstItem = first;
        line.ItemCount = count;
        line.Width = width;
        line.Ascent = ascent;
        // Spacing scales the height but not the ascent, so the first baseline keeps its distance
        // from the top of the block.
        line.Height = lineHeight * settings.lineSpacing;
    }

    /// <summary>
    /// The two maxima are independent: with mixed faces, the ascent may come from one item and the
    /// line height from another.
    /// </summary>
    private static void Measure(ref LayoutItem item, ref float ascent, ref float lineHeight, ref bool styled)
    {
        ascent = MathF.Max(ascent, item.face.Ascender * item.size);
        lineHeight = MathF.Max(lineHeight, item.face.LineHeight * item.size);
        styled = true;
    }

    private void PlaceLines(TextSettings settings)
    {
        Vector2 size = settings.rectSize;
        // The pivot is a fraction of the rectangle: a width of 100 with pivot 0.5 runs from -50 to
        // 50.
        float left = -settings.pivot.X * size.X, right = left + size.X;
        float bottom = -settings.pivot.Y * size.Y, top = bottom + size.Y;
        // Relies on the order of TextAnchor, three columns to a row: MiddleRight is 5, so row 1
        // and column 2.
        int row = (int)settings.alignment / 3, column = (int)settings.alignment % 3;

        float block = BlockHeight();
        // For a rectangle from -50 to 50 and a block 20 high, the middle row starts at 10 and ends
        // at -10. Nothing is clipped: a block that is too tall spills below for the upper row,
        // above for the lower and both ways for the middle.
        float bandTop = row == 0 ? top : row == 1 ? (top + bottom) * 0.5f + block * 0.5f : bottom + block;
        for (int i = 0; i < lineCount; i++)
        {
            ref var line = ref this.lines[i];
            line.Top = bandTop;
            line.Baseline = bandTop - line.Ascent;
            bandTop -= line.Height;
            line.X = column == 0 ? left : column == 1 ? (left + right) * 0.5f - line.Width * 0.5f : right - line.Width;
        }
    }

    private void Emit(List<UIVertex> output)
    {
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref this.lines[l];
            int end = line.FirstItem + line.ItemCount;
            for (int k = line.FirstItem; k < end; k++)
            {
                ref var item = ref this.items[k];
                if (item.kind != LayoutItemKind.Glyph) continue;

                // Boxes are in ems, so they are scaled by the item's own size. The fallback box at
                // size 10 with the pen at 6 spans x from 6.5 to 11.5 and rises 7 above the
                // baseline.
                var box = item.face.Bounds(item.glyph).Scaled(item.size);
                float penX = line.X + item.x;
                float x0 = penX + box.XMin, x1 = penX + box.XMax;
                float y0 = line.Baseline + box.YMin, y1 = line.Baseline + box.YMax;

                var v = UIVertex.Default;
                v.color = item.color;
                v.codepoint = item.codepoint;
                v.fontSize = item.size;
                v.flags = item.flags;
                var topLeft = Corner(v, x0, y1, 0f, 1f, 0);
                var topRight = Corner(v, x1, y1, 1f, 1f, 1);
                var bottomRight = Corner(v, x1, y0, 1f, 0f, 2);
                var bottomLeft = Corner(v, x0, y0, 0f, 0f, 3);
                output.Add(topLeft);
                output.Add(topRight);
                output.Add(bottomRight);
                output.Add(bottomRight);
                output.Add(bottomLeft);
                output.Add(topLeft);
            }
        }
    }

    /// <summary>
    /// Sets what differs between the corners of a quad. Numbers run clockwise from 0 at the top
    /// left, and uv0 goes from 0,0 at the bottom left to 1,1 at the top right.
    /// </summary>
    private static UIVertex Corner(UIVertex v, float x, float y, float u, float w, byte corner)
    {
        v.position = new Vector3(x, y, 0f);
        v.uv0 = new Vector2(u, w);
        v.corner = corner;
        return v;
    }
}
