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
        if (Engine.Current.FindObjectOfType<EventSystem>() == null)
        {
            var events = new SceneObject("Event System");
            events.AddComponent<EventSystem>();
            events.AddComponent<StandaloneInput>();
        }
        var canvasObject = new SceneObject("Reveal Canvas", ui: true);
        ui.Canvas = canvasObject.AddComponent<Canvas>();
        var root = (RectTransform)canvasObject.Transform;

        ui.JoystickRing(root, joystick);
        ui.Top(root);
        ui.ProgressBar(root);
        ui.Hint(root);
        ui.Win(root);
        return ui;
    }

    private void Top(RectTransform root)
    {
        var bar = Rect("Top UI", root, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(460f, 130f));
        var pill = bar.SceneObject.AddComponent<UIImage>();
        pill.Color = RevealLook.Pill;
        pill.CornerRadius = 65f;
        pill.RaycastTarget = false;
        LevelText = Label("Level", bar, "Level 1", Headline * 0.8f, RevealLook.Ink, true);
        Outline(LevelText, RevealLook.InkShadow, 4f);
        TopUI = bar.SceneObject;
    }

    /// <summary>Under the level pill, in its colours: a dark track with the light line of the mown share.</summary>
    private void ProgressBar(RectTransform root)
    {
        var track = Rect("Mow Progress", root, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(400f, 26f));
        var trackImage = track.SceneObject.AddComponent<UIImage>();
        trackImage.Color = RevealLook.Pill;
        trackImage.CornerRadius = 13f;
        trackImage.RaycastTarget = false;
        var fill = (RectTransform)SceneObject.Create("Mow Progress Fill", track, ui: true).Transform;
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SizeDelta = new Vector2(0f, -10f);
        fill.AnchoredPosition = Vector2.Zero;
        var fillImage = fill.SceneObject.AddComponent<UIImage>();
        fillImage.Color = RevealLook.Line;
        fillImage.CornerRadius = 8f;
        fillImage.RaycastTarget = false;
        Progress = track.SceneObject.AddComponent<MowProgress>();
        Progress.fill = fill;
        Progress.graphics = [trackImage, fillImage];
    }

    private void Hint(RectTransform root)
    {
        var tip = Rect("Tip", root, new Vector2(0.5f, 0f), new Vector2(0f, 430f), new Vector2(640f, 120f));
        var pill = tip.SceneObject.AddComponent<UIImage>();
        pill.Color = RevealLook.Pill;
        pill.CornerRadius = 60f;
        pill.RaycastTarget = false;
        var text = Label("Tip Text", tip, "Touch to start", Body, RevealLook.Ink, true);
        Outline(text, RevealLook.InkShadow, 3f);
        var hand = Label("Tip Small", tip, "then drag to steer the trimmer", Small, RevealLook.Ink, false);
        hand.RectTransform.AnchoredPosition = new Vector2(0f, -110f);
        hand.RectTransform.SizeDelta = new Vector2(900f, 60f);
        Outline(hand, RevealLook.InkShadow, 3f);
        tip.SceneObject.AddComponent<Pulse>();
        Tip = tip.SceneObject;
    }

    private void Win(RectTransform root)
    {
        var panel = Rect("Win Panel", root, new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(880f, 560f));
        var card = panel.SceneObject.AddComponent<UIImage>();
        card.Color = RevealLook.Card;
        card.CornerRadius = 56f;
        var title = Label("Win Title", panel, "Picture complete!", Headline * 0.8f, RevealLook.CardInk, true);
        title.RectTransform.AnchoredPosition = new Vector2(0f, 170f);
        title.RectTransform.SizeDelta = new Vector2(840f, 110f);
        var line = Label("Win Line", panel, "Every blade of grass is trimmed.", Small, RevealLook.CardInk, false);
        line.RectTransform.AnchoredPosition = new Vector2(0f, 75f);
        line.RectTransform.SizeDelta = new Vector2(840f, 60f);

        var button = Rect("Next Button", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), new Vector2(600f, 190f));
        var face = button.SceneObject.AddComponent<UIImage>();
        face.Color = RevealLook.Go;
        face.CornerRadius = 95f;
        NextButton = button.SceneObject.AddComponent<Button>();
        NextButton.ClickOnTapKey = true;
        var label = Label("Next Label", button, "Next", Headline, RevealLook.Ink, true);
        Outline(label, RevealLook.GoShadow, 5f);

        panel.SceneObject.AddComponent<PopIn>();
        panel.SceneObject.SetActive(false);
        WinPanel = panel.SceneObject;
    }

    private void JoystickRing(RectTransform root, VariableJoystick joystick)
    {
        var ring = Rect("Joystick Ring", root, Vector2.Zero, Vector2.Zero, new Vector2(260f));
        var ringImage = ring.SceneObject.AddComponent<UIImage>();
        ringImage.Color = RevealLook.Ring;
        ringImage.CornerRadius = 10000f;
        ringImage.RaycastTarget = false;
        var knob = Rect("Joystick Knob", root, Vector2.Zero, Vector2.Zero, new Vector2(120f));
        var knobImage = knob.SceneObject.AddComponent<UIImage>();
        knobImage.Color = RevealLook.Knob;
        knobImage.CornerRadius = 10000f;
        knobImage.RaycastTarget = false;
        ring.SceneObject.SetActive(false);
        knob.SceneObject.SetActive(false);
        var view = root.SceneObject.AddComponent<JoystickView>();
        view.joystick = joystick;
        view.canvas = Canvas;
        view.ring = ring;
        view.knob = knob;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = (RectTransform)SceneObject.Create(name, parent, ui: true).Transform;
        r.SetAnchors(anchor, anchor);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    private static UIText Label(string name, RectTransform parent, string text, float size, Color color, bool bold)
    {
        var r = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, parent.SizeDelta);
        var t = r.SceneObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.RaycastTarget = false;
        return t;
    }

    private static void Outline(UIText text, Color color, float distance)
    {
        var s = text.SceneObject.AddComponent<Shadow>();
        s.effectColor = color;
        s.effectDistance = new Vector2(distance * 0.6f, -distance);
    }
}
