namespace Platform.Tweening;

/// <summary>Where a rich text may be cut to show its first n visible characters without splitting a tag.</summary>
internal static class RichTextTyping
{
    /// <summary>
    /// Fills <paramref name="cuts"/>[n] with the length of the prefix that shows n visible characters, the tags that follow
    /// them included (so closing tags close as soon as they are reached). Returns the number of visible characters.
    /// </summary>
    public static int Measure(string text, ref int[] cuts)
    {
        int visible = 0;
        for (int i = SkipTags(text, 0); i < text.Length; i = SkipTags(text, NextVisible(text, i))) visible++;
        if (cuts.Length < visible + 1) cuts = new int[visible + 1];

        int at = SkipTags(text, 0);
        cuts[0] = at;
        for (int n = 1; n <= visible; n++)
        {
            at = SkipTags(text, NextVisible(text, at));
            cuts[n] = at;
        }
        return visible;
    }

    /// <summary>Index just past the visible character at <paramref name="index"/> (a surrogate pair counts as one).</summary>
    private static int NextVisible(string text, int index)
    {
        if (char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])) return index + 2;
        return index + 1;
    }

    private static int SkipTags(string text, int index)
    {
        while (index < text.Length && TagEnd(text, index) is int end) index = end + 1;
        return index;
    }

    /// <summary>Index of the closing '&gt;' when a tag such as &lt;b&gt;, &lt;/color&gt; or &lt;size=40&gt; starts at <paramref name="index"/>.</summary>
    private static int? TagEnd(string text, int index)
    {
        if (text[index] != '<') return null;
        int j = index + 1;
        if (j < text.Length && text[j] == '/') j++;
        if (j >= text.Length || !(char.IsLetter(text[j]) || text[j] == '#')) return null;
        for (; j < text.Length; j++)
        {
            char c = text[j];
            if (c == '>') return j;
            if (c == '<' || c == '\n') return null;
        }
        return null;
    }
}
