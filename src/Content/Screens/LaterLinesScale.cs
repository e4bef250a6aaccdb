using Vorn;
using Platform.UI.Text;

namespace Content.Screens;

/// <summary>
/// Draws every line of a label after the first smaller, centred under it, so one label can carry a big word over
/// a line of small print. Put it before an outline effect, so the outline follows the smaller glyphs.
/// </summary>
public sealed class LaterLinesScale : BaseMeshEffect
{
    /// <summary>Size of the later lines relative to the label's font size.</summary>
    public float scale = 0.6f;

    private const int GlyphVertices = 6;

    public override int SettingsHash() => scale.GetHashCode();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var verts = ListPool<UIVertex>.Get();
        vh.GetUIVertexStream(verts);
        int glyphs = verts.Count / GlyphVertices;

        // Left-to-right lines: a glyph that starts left of the one before it begins a new line.
        int lineStart = -1;
        float previousLeft = float.NegativeInfinity;
        for (int g = 0; g < glyphs; g++)
        {
            float left = Left(verts, g);
            if (left < previousLeft - 0.01f)
            {
                if (lineStart >= 0) ScaleLine(verts, lineStart, g);
                lineStart = g;
            }
            previousLeft = left;
        }
        if (lineStart >= 0) ScaleLine(verts, lineStart, glyphs);

        vh.Clear();
        vh.AddUIVertexTriangleStream(verts);
        ListPool<UIVertex>.Release(verts);
    }

    private static float Left(List<UIVertex> verts, int glyph)
    {
        float left = float.PositiveInfinity;
        for (int i = glyph * GlyphVertices; i < (glyph + 1) * GlyphVertices; i++) left = MathF.Min(left, verts[i].position.X);
        return left;
    }

    private void ScaleLine(List<UIVertex> verts, int firstGlyph, int endGlyph)
    {
        int from = firstGlyph * GlyphVertices, to = endGlyph * GlyphVertices;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, top = float.NegativeInfinity;
        for (int i = from; i < to; i++)
        {
            var p = verts[i].position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            top = MathF.Max(top, p.Y);
        }
        // Shrunk towards the top of the line, the gap to the line above stays as the layout made it.
        var pivot = new Vector3((minX + maxX) * 0.5f, top, 0f);
        for (int i = from; i < to; i++)
        {
            var v = verts[i];
            v.position = pivot + (v.position - pivot) * scale;
            v.fontSize *= scale;
            verts[i] = v;
        }
    }
}
