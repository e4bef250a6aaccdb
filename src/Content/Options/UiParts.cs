namespace Content.Options;

/// <summary>Building blocks for the options panel and the analytics panel: rectangles, plain images, labels, buttons.</summary>
internal static class UiParts
{
    /// <summary>A rectangle anchored at <paramref name="anchor"/> of its parent, pivot in its centre.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Screens.ScreenKit.Rect(name, parent, anchor, position, size);

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent) => Screens.ScreenKit.Stretch(name, parent);

    /// <summary>A plain-colour image rounded by <paramref name="radius"/>; it catches touches only when asked.</summary>
    public static UIImage Image(RectTransform rect, Color color, float radius = 0f, bool catchesTouches = false)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = catchesTouches;
        return image;
    }

    /// <summary>A picture that ignores touches, so the button under it gets them.</summary>
    public static UIImage Picture(RectTransform rect, Sprite sprite)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static UIText Label(RectTransform rect, string text, float size, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label filling <paramref name="parent"/>, as a child of its own.</summary>
    public static UIText LabelIn(string name, RectTransform parent, string text, float size, Color color, bool bold = false) =>
        Label(Stretch(name, parent), text, size, color, bold);

    /// <summary>A rounded face that takes presses, with the button on it.</summary>
    public static Button Button(RectTransform rect, Color face, float radius)
    {
        Image(rect, face, radius, catchesTouches: true);
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>A soft drop shadow under a label, so light text reads on any background.</summary>
    public static void Shade(UIText text, Color color, float distance)
    {
        var s = text.SceneObject.AddComponent<Shadow>();
        s.effectColor = color;
        s.effectDistance = new Vector2(distance * 0.6f, -distance);
    }
}
