/*
 * Builds settings, runs the text generator and reads its vertex stream back for the layout and
 * mesh tests. The readers rely on the stream holding six vertices per drawn glyph, so quad n
 * covers indices 6n to 6n + 5. Whitespace produces no quad, so a quad number counts drawn glyphs,
 * not characters of the text.
 */
using Platform.UI.Text;

namespace Platform.Tests.UI.Text;

/// <summary>Small helpers shared by the layout tests.</summary>
internal static class LayoutFixture
{
    /// <summary>
    /// A null font selects the fallback face, whose round metrics let expected positions be worked
    /// out by hand.
    /// </summary>
    public static TextSettings Settings(FontFace? font = null, float size = 10f, float width = 200f, float height = 100f,
        TextAnchor alignment = TextAnchor.UpperLeft) => new()
    {
        font = font ?? FontFace.Fallback,
        fontSize = size,
        rectSize = new Vector2(width, height),
        alignment = alignment,
        color = Color.White,
    };

    public static List<UIVertex> Build(string? text, TextSettings settings)
    {
        var output = new List<UIVertex>();
        new TextGenerator().Populate(text, settings, output);
        return output;
    }

    /// <summary>The drawn characters, one per quad, in stream order.</summary>
    public static string Drawn(List<UIVertex> stream)
    {
        var text = new System.Text.StringBuilder();
        // One vertex per quad is enough to read the character, and ConvertFromUtf32 also handles
        // code points above U+FFFF.
        for (int i = 0; i < stream.Count; i += 6) text.Append(char.ConvertFromUtf32(stream[i].codepoint));
        return text.ToString();
    }

    public static float MinX(List<UIVertex> stream, int quad)
    {
        // Starting from the largest float lets the first vertex replace it; a quad outside the
        // stream throws from the list indexer.
        float x = float.MaxValue;
        for (int i = 6 * quad; i < 6 * quad + 6; i++) x = MathF.Min(x, stream[i].position.X);
        return x;
    }

    public static float MinY(List<UIVertex> stream, int quad)
    {
        float y = float.MaxValue;
        for (int i = 6 * quad; i < 6 * quad + 6; i++) y = MathF.Min(y, stream[i].position.Y);
        return y;
    }

    public static float MaxY(List<UIVertex> stream, int quad)
    {
        float y = float.MinValue;
        for (int i = 6 * quad; i < 6 * quad + 6; i++) y = MathF.Max(y, stream[i].position.Y);
        return y;
    }
}
