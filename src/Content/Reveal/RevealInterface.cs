/*
 * Builds the reveal scene's user interface in code and keeps references to the parts that change
 * during play. Build makes the canvas, then calls one private method per part; each hangs its
 * rectangles under the canvas root and stores its result in a property. Those properties stay null
 * until their method has run, so take an instance from Build rather than from the constructor. The
 * level pill, progress bar and hint start visible, while the win panel and the joystick's ring and
 * knob start inactive.
 */
using Content.Screens;
using Platform.Controls;
using Platform.Scene;
using Platform.UI;

namespace Content.Reveal;

/// <summary>The interface of the picture-reveal scene, laid out in the canvas's 1080 x 1920 reference units.</summary>
internal sealed class RevealInterface
{
    public const float Headline = 96f, Body = 56f, Small = 40f;

    public Canvas Canvas { get; private set; } = null!;
    public SceneObject TopUI { get; private set; } = null!;
    public UIText LevelText { get; private set; } = null!;
    public SceneObject Tip { get; private set; } = null!;
    public SceneObject WinPanel { get; private set; } = null!;
    public Button NextButton { get; private set; } = null!;
    public MowProgress Progress { get; private set; } = null!;

    public static RevealInterface Build(VariableJoystick joystick)
    {
        var ui = new RevealInterface();
        // Looks for an event system first, so building the interface while one exists does not add
        // a second.
        if (Engine.Current.FindObjectOfType<EventSystem>() == null)
        {
            var events = new SceneObject("Event System");
            events.AddComponent<EventSystem>();
            events.AddComponent<StandaloneInput>();
        }
        var canvasObject = new SceneObject("Reveal Canvas", ui: true);
        ui.Canvas = canvasObject.AddComponent<Canvas>();
        var root = (RectTransform)canvasObject.Transform;

        // Canvas must be set before this call, because JoystickRing copies it into the view.
        ui.JoystickRing(root, joystick);
        ui.Top(root);
        ui.ProgressBar(root);
        ui.Hint(root);
        ui.Win(root);
        return ui;
    }

    private void Top(RectTransform root)
    {
        var bar = ScreenKit.Rect("Top UI", root, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(460f, 130f));
        // 65 is half the bar's height of 130, as 13 is half of the track's 26; change each pair
        // together to keep the ends round.
        ScreenKit.Panel(bar, RevealLook.Pill, 65f);
        LevelText = ScreenKit.LabelIn("Level", bar, "Level 1", SliceScreens.LevelLabelSize, RevealLook.Ink, bold: true);
        ScreenKit.Shade(LevelText, RevealLook.InkShadow, 4f);
        TopUI = bar.SceneObject;
    }

    /// <summary>Under the level pill, in its colours: a dark track with the light line of the mown share.</summary>
    private void ProgressBar(RectTransform root)
    {
        var track = ScreenKit.Rect("Mow Progress", root, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(400f, 26f));
        var trackImage = ScreenKit.Panel(track, RevealLook.Pill, 13f);
        var fill = (RectTransform)SceneObject.Create("Mow Progress Fill", track, ui: true).Transform;
        // Anchored to the track's left edge over its full height, so the width comes from
        // SizeDelta.X alone and starts at 0.
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        // With the pivot on the left edge, a growing width extends to the right only.
        fill.Pivot = new Vector2(0f, 0.5f);
        // On the stretched axis SizeDelta is added to the track's height: 26 - 10 = 16, a margin
        // of 5 above and below, and the 8 used for the panel is half of that.
        fill.SizeDelta = new Vector2(0f, -10f);
        fill.AnchoredPosition = Vector2.Zero;
        var fillImage = ScreenKit.Panel(fill, RevealLook.Line, 8f);
        Progress = track.SceneObject.AddComponent<MowProgress>();
        Progress.fill = fill;
        Progress.graphics = [trackImage, fillImage];
    }

    private void Hint(RectTransform root)
    {
        // A little right of centre, so the pill stays clear of the presenter standing at the screen's left; both lines
        // sit on the dark pill, where the small one reads as well as the big one (on the light lawn it did not).
        var tip = ScreenKit.Rect("Tip", root, new Vector2(0.5f, 0f), new Vector2(75f, 440f), new Vector2(690f, 200f));
        // The pill spans x -270 to 420 from the centre, which leaves 120 units free at the right
        // edge of the 1080 canvas and 270 at the left.
        ScreenKit.Panel(tip, RevealLook.Pill, 70f);
        var text = ScreenKit.Label(ScreenKit.Rect("Tip Text", tip, new Vector2(0.5f), new Vector2(0f, 34f), new Vector2(660f, 90f)),
            "Touch to start", Body, RevealLook.Ink, bold: true);
        ScreenKit.Shade(text, RevealLook.InkShadow, 3f);
        var hand = ScreenKit.Label(ScreenKit.Rect("Tip Small", tip, new Vector2(0.5f), new Vector2(0f, -46f), new Vector2(660f, 60f)),
            "then drag to steer the trimmer", Small, RevealLook.Ink, bold: false);
        ScreenKit.Shade(hand, RevealLook.InkShadow, 2f);
        tip.SceneObject.AddComponent<Pulse>();
        Tip = tip.SceneObject;
    }

    private void Win(RectTransform root)
    {
        var panel = ScreenKit.Rect("Win Panel", root, new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(880f, 560f));
        // Unlike the other panels here, this one is asked to catch touches.
        ScreenKit.Panel(panel, RevealLook.Card, 56f, catchesTouches: true);
        ScreenKit.Label(ScreenKit.Rect("Win Title", panel, new Vector2(0.5f), new Vector2(0f, 170f), new Vector2(840f, 110f)),
            "Picture complete!", Headline * 0.8f, RevealLook.CardInk, bold: true);
        ScreenKit.Label(ScreenKit.Rect("Win Line", panel, new Vector2(0.5f), new Vector2(0f, 75f), new Vector2(840f, 60f)),
            "Every blade of grass is trimmed.", Small, RevealLook.CardInk, bold: false);

        var button = ScreenKit.Rect("Next Button", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), new Vector2(600f, 190f));
        NextButton = ScreenKit.Button(button, RevealLook.Go, 95f);
        NextButton.ClickOnTapKey = true;
        var label = ScreenKit.LabelIn("Next Label", button, "Next", Headline, RevealLook.Ink, bold: true);
        ScreenKit.Shade(label, RevealLook.GoShadow, 5f);

        // The panel is finished while active and switched off last; WinPanel keeps the reference
        // needed to switch it on.
        panel.SceneObject.AddComponent<PopIn>();
        panel.SceneObject.SetActive(false);
        WinPanel = panel.SceneObject;
    }

    private void JoystickRing(RectTransform root, VariableJoystick joystick)
    {
        // Ring and knob are siblings anchored at the canvas's bottom left corner, so moving the
        // ring does not carry the knob along.
        var ring = ScreenKit.Rect("Joystick Ring", root, Vector2.Zero, Vector2.Zero, new Vector2(260f));
        ScreenKit.Panel(ring, RevealLook.Ring, 10000f);
        var knob = ScreenKit.Rect("Joystick Knob", root, Vector2.Zero, Vector2.Zero, new Vector2(120f));
        ScreenKit.Panel(knob, RevealLook.Knob, 10000f);
        ring.SceneObject.SetActive(false);
        knob.SceneObject.SetActive(false);
        // The view sits on the root, which stays active while the ring and knob are off.
        var view = root.SceneObject.AddComponent<JoystickView>();
        view.joystick = joystick;
        view.canvas = Canvas;
        view.ring = ring;
        view.knob = knob;
    }
}
