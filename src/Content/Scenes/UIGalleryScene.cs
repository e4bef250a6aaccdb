/*
 * Builds one canvas of sample UI elements in a single pass of Build, from headline and wrapped
 * text to a button, a bar, a radial dial and a picture. The private Rect and Label wrap ScreenKit
 * with a centre anchor and the gallery's ink, and Bar puts a track and its fill together from
 * Rect. Most elements hang from one stretched panel, so their positions count from its centre with
 * y upwards. Nothing is returned; once built, only the button's listener changes a colour.
 */
using Content.Screens;
using Platform.Assets;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Text;

namespace Content;

/// <summary>
/// The UI toolkit's part of the gallery: one canvas with every kind of element the screens use, so a screenshot
/// shows when drawing, layout or text breaks. Laid out in the 1080 x 1920 reference units.
/// </summary>
public static class UIGalleryScene
{
    private static readonly Color Ink = new(0.99f, 0.97f, 0.92f);
    private static readonly Color Outline = new(0.16f, 0.1f, 0.3f, 0.9f);
    private static readonly Color Panel = new(0.2f, 0.24f, 0.45f, 0.82f);
    private static readonly Color Accent = new(1f, 0.55f, 0.22f);
    private static readonly Color Fill = new(0.36f, 0.86f, 0.5f);
    private static readonly Color Track = new(0.1f, 0.12f, 0.25f, 0.7f);

    public static void Build(Engine e)
    {
        // Keeps an event system the scene already has and adds one, with its input component, only
        // when the search finds none.
        if (e.FindObjectOfType<EventSystem>() == null)
        {
            var events = new SceneObject("Event System");
            events.AddComponent<EventSystem>();
            events.AddComponent<StandaloneInput>();
        }

        var canvasObject = new SceneObject("UI Gallery Canvas", ui: true);
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        var root = canvasObject.Transform;

        // With anchors stretched to the parent's corners the size is relative: 80 less in width
        // and 160 less in height leave margins of 40 and 80 units, so 1080 x 1920 gives a 1000 x
        // 1760 panel.
        var panel = Rect("Panel", root, Vector2.Zero, new Vector2(-80, -160));
        panel.SetAnchors(Vector2.Zero, Vector2.One);
        ScreenKit.Panel(panel, Panel, 48f);

        var title = Label("Headline", panel, new Vector2(0, 760), "Trim & Slice", 96f, bold: true);
        var outline = title.SceneObject.AddComponent<Shadow>();
        outline.effectColor = Outline;
        outline.effectDistance = new Vector2(5f, -6f);

        Label("Body", panel, new Vector2(0, 600), "level: <b>12</b>  <color=#FFD54F>xp: 340</color>", 56f, bold: false);
        var small = Label("Small", panel, new Vector2(0, 440),
            "Small text wraps inside its rectangle and keeps every line centred on its anchor.", 40f, bold: false);
        // Label makes a box for one line (900 x 64 at size 40), so wrapping also needs the
        // narrower, taller box set next.
        small.HorizontalOverflow = HorizontalWrapMode.Wrap;
        small.RectTransform.SizeDelta = new Vector2(760, 160);

        var button = Rect("Play Button", panel, new Vector2(0, 200), new Vector2(460, 150));
        var buttonImage = button.SceneObject.AddComponent<UIImage>();
        buttonImage.Color = Accent;
        buttonImage.CornerRadius = 75f;
        // The listener captures the image, so a press leaves the face in the fill colour; nothing
        // sets it back.
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => buttonImage.Color = Fill);
        var play = Label("Label", button, Vector2.Zero, "PLAY", 72f, bold: true);
        var playShadow = play.SceneObject.AddComponent<Shadow>();
        playShadow.effectColor = new Color(0.45f, 0.18f, 0.05f, 0.6f);
        playShadow.effectDistance = new Vector2(0f, -5f);

        Bar(panel, new Vector2(0, 10), 0.65f);
        // Created after the bar so it draws over the fill; the fixed text agrees with the amount,
        // as 13 / 20 is 0.65.
        Label("Bar Text", panel, new Vector2(0, 10), "13 / 20", 40f, bold: false);

        var dial = Rect("Dial", panel, new Vector2(-250, -260), new Vector2(260, 260));
        var dialTrack = dial.SceneObject.AddComponent<UIImage>();
        dialTrack.Color = Track;
        dialTrack.CornerRadius = 40f;
        var sweep = Rect("Sweep", dial, Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<UIImage>();
        sweep.Color = Accent;
        sweep.Type = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillOrigin = 2;
        sweep.FillAmount = 0.7f;

        var picture = Rect("Picture", panel, new Vector2(250, -260), new Vector2(300, 300)).SceneObject.AddComponent<UIImage>();
        picture.Sprite = e.Resources.Load<Sprite>("Texs/tu1");
        picture.PreserveAspect = true;
        // When the sprite does not load, a plain rounded square stands in its place.
        if (picture.Sprite == null) { picture.Color = Fill; picture.CornerRadius = 24f; }

        var tilted = Label("Tilted", panel, new Vector2(0, -560), "<size=64>tilted</size> and <color=#7FE0FF>coloured</color>", 48f, bold: false);
        tilted.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);

        var corner = Label("Corner", root, new Vector2(24, -24), "top left", 40f, bold: false);
        // Label anchored the box at the centre; with anchors and pivot both at the top left, (24,
        // -24) sets the box's corner 24 units in from the canvas's edges.
        corner.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        corner.RectTransform.Pivot = new Vector2(0, 1);
        corner.Alignment = TextAnchor.UpperLeft;
    }

    private static void Bar(RectTransform parent, Vector2 at, float amount)
    {
        var track = Rect("Bar", parent, at, new Vector2(760, 64));
        var trackImage = track.SceneObject.AddComponent<UIImage>();
        trackImage.Color = Track;
        trackImage.CornerRadius = 32f;
        var fill = Rect("Fill", track, Vector2.Zero, Vector2.Zero);
        // Corner-to-corner anchors with zero size make the fill as large as the track, so only the
        // fill amount limits what shows.
        fill.SetAnchors(Vector2.Zero, Vector2.One);
        var fillImage = fill.SceneObject.AddComponent<UIImage>();
        fillImage.Color = Fill;
        fillImage.CornerRadius = 32f;
        fillImage.Type = ImageType.Filled;
        fillImage.FillAmount = amount;
    }

    /// <summary>A rectangle centred in its parent's.</summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 at, Vector2 size) =>
        ScreenKit.Rect(name, parent, new Vector2(0.5f), at, size);

    /// <summary>A line of text in the gallery's ink, in a rectangle tall enough for its size.</summary>
    private static UIText Label(string name, Transform parent, Vector2 at, string text, float size, bool bold) =>
        ScreenKit.Label(Rect(name, parent, at, new Vector2(900, size * 1.6f)), text, size, Ink, bold);
}
