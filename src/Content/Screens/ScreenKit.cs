using Corvel;
using Corvel.UI;
using Vorn.UI;
using Platform.Assets;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Text;

namespace Content.Screens;

/// <summary>
/// The one kit that builds authored UI (the slicing screens, the picture scene's interface, the options and analytics
/// panels, the UI gallery): rectangles, panels, pictures, labels and buttons as an editor would place them, and the
/// palette and type sizes of the screens. Nothing made here catches touches unless asked, so taps reach the touch
/// pad under the screens.
/// </summary>
public static class ScreenKit
{
    public static readonly Color Ink = new(0.17f, 0.08f, 0.3f, 1f);
    public static readonly Color Paper = new(1f, 0.98f, 0.93f, 1f);
    public static readonly Color Sun = new(1f, 0.8f, 0.22f, 1f);
    public static readonly Color Coral = new(1f, 0.43f, 0.38f, 1f);
    public static readonly Color CoralShade = new(0.78f, 0.22f, 0.33f, 1f);
    public static readonly Color Smoke = new(0.14f, 0.08f, 0.28f, 0.45f);

    public const float Headline = 96f;
    public const float Body = 56f;
    public const float Small = 40f;

    /// <summary>A UI rectangle under <paramref name="parent"/>, anchored at <paramref name="anchor"/> of the parent, pivot in its centre.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.Create(name, parent, ui: true).Transform;
        rect.SetAnchors(anchor, anchor);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rect = (RectTransform)SceneObject.Create(name, parent, ui: true).Transform;
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A plain-colour image, rounded by <paramref name="radius"/>; it catches touches only when asked.</summary>
    public static UIImage Panel(RectTransform rect, Color color, float radius = 0f, bool catchesTouches = false)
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

    /// <summary>A label, centred unless told otherwise; large ones get the dark outline with its thick lower edge.</summary>
    public static UIText Label(RectTransform rect, string text, float fontSize, Color color, bool bold = true, bool outline = false,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        if (outline) Outline(rect, fontSize);
        return label;
    }

    /// <summary>A label filling <paramref name="parent"/>, as a child of its own.</summary>
    public static UIText LabelIn(string name, RectTransform parent, string text, float fontSize, Color color, bool bold = true) =>
        Label(Stretch(name, parent), text, fontSize, color, bold);

    /// <summary>A rounded face that takes presses, with the button on it.</summary>
    public static Button Button(RectTransform rect, Color face, float radius)
    {
        Panel(rect, face, radius, catchesTouches: true);
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>A soft drop shadow under a label, so light text reads on any background.</summary>
    public static Shadow Shade(UIText text, Color color, float distance)
    {
        var shadow = text.SceneObject.AddComponent<Shadow>();
        shadow.effectColor = color;
        shadow.effectDistance = new Vector2(distance * 0.6f, -distance);
        return shadow;
    }

    /// <summary>The outline effect in the ink colour, thicker for bigger type (2 to 4 units).</summary>
    public static OutLineVorn Outline(RectTransform rect, float fontSize)
    {
        var outline = rect.SceneObject.AddComponent<OutLineVorn>();
        outline.effectColor = Ink;
        float thickness = MathF.Round(Math.Clamp(fontSize / 28f, 2f, 4f) * 2f) / 2f;
        outline.effectDistance = new Vector2(thickness, thickness);
        outline.useGraphicAlpha = true;
        return outline;
    }

    public static Base AddBase(RectTransform rect) => rect.SceneObject.AddComponent<Base>();

    public static BaseText AddText(RectTransform rect) => rect.SceneObject.AddComponent<BaseText>();
}
