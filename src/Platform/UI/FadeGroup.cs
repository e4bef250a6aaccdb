namespace Platform.UI;

/// <summary>
/// Graphics that fade together: their colours are taken once, when the group is made, and every fade scales the alpha
/// those colours had, so a half-faded frame never becomes the colour the next fade starts from.
/// </summary>
/// <remarks>A value to keep in a field; the default group holds no graphics and fades nothing.</remarks>
public readonly struct FadeGroup
{
    private readonly UIGraphic?[]? graphics;
    private readonly Color[]? colors;

    /// <summary>The group of <paramref name="graphics"/> as they are coloured now; a null entry is passed over.</summary>
    public FadeGroup(params UIGraphic?[] graphics)
    {
        this.graphics = graphics;
        colors = new Color[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) colors[i] = graphics[i]?.Color ?? default;
    }

    /// <summary>Gives each graphic its taken colour with <paramref name="share"/> of that colour's alpha (0 clear, 1 as taken).</summary>
    public void Set(float share)
    {
        if (graphics == null || colors == null) return;
        for (int i = 0; i < graphics.Length; i++)
            if (graphics[i] is { } graphic) graphic.Color = colors[i].WithAlpha(colors[i].a * share);
    }
}
