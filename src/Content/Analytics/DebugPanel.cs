/*
 * Builds the analytics debug panel in code as a template outside the scene, plus a manager object
 * that holds it. Template makes the canvas, card and header, then the tabs and the two screens,
 * and hands their texts, buttons and screens to public fields of the panel and its screen
 * components. Clicks are stored as a target and a method name in ButtonCall, so they are bound
 * when a copy is created. Objects are made in the current engine, so both public methods first
 * make the engine they are given current.
 */
using Content.Screens;
using Content.Reveal;
using Ostrel.Kest.Internal.DebugUI;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Text;

namespace Content;

/// <summary>
/// The analytics debug panel as authored content: a full-screen canvas with a header (app name, layer version,
/// engine version), the INFO and EVENTS tabs, a close button, the INFO screen's rows and the EVENTS screen's three
/// buttons with their feedback text. The buttons reach the panel through <see cref="ButtonCall"/>, so every copy
/// calls itself.
/// </summary>
public static class DebugPanel
{
    private const float Body = 56f, Small = 40f, Row = 36f, Section = 42f;
    /// <summary>
    /// Vertical steps of the info screen: a title uses SectionGap + SectionHeight = 80 units, a row
    /// 58. Six titles, fourteen rows, the identifier's line and the 20 units at the top make 480 +
    /// 812 + 58 + 20 = 1370 of the area's 1390, so one more row would run past the bottom.
    /// </summary>
    private const float RowHeight = 58f, SectionHeight = 66f, SectionGap = 14f;

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.12f, 0.82f);
    private static readonly Color Card = new(0.13f, 0.15f, 0.27f, 0.98f);
    private static readonly Color Ink = RevealLook.Ink;
    private static readonly Color Muted = new(0.7f, 0.74f, 0.88f);
    private static readonly Color Accent = new(0.98f, 0.8f, 0.32f);
    private static readonly Color Tab = new(0.24f, 0.28f, 0.48f);
    private static readonly Color TabSelected = RevealLook.Go;
    private static readonly Color Close = new(0.93f, 0.33f, 0.35f);
    private static readonly Color Shade = new(0.03f, 0.04f, 0.1f, 0.7f);
    private static readonly Color Feedback = new(0.55f, 0.95f, 0.62f);

    /// <summary>Adds the object that opens the panel on the corner gesture, holding a fresh panel template.</summary>
    public static void AddTo(Engine e)
    {
        // The scene object below is created without naming an engine, so e has to be current
        // first; it stays current after the call.
        if (!Engine.HasCurrent || !ReferenceEquals(Engine.Current, e)) e.MakeCurrent();
        var manager = new SceneObject("Kest Debug UI").AddComponent<KestDebugUIManager>();
        manager.debugPanelTemplate = Template(e);
    }

    /// <summary>The panel's template object, kept out of the scene; instantiating it opens a panel.</summary>
    public static KestDebugUIBehaviour Template(Engine e)
    {
        if (!Engine.HasCurrent || !ReferenceEquals(Engine.Current, e)) e.MakeCurrent();
        var root = SceneObject.CreateTemplate("Kest Debug UI Panel", ui: true);
        root.AddComponent<Canvas>().SortingOrder = 1000;
        // The cast relies on the template having been created with ui: true.
        var rootRect = (RectTransform)root.Transform;
        var panel = root.AddComponent<KestDebugUIBehaviour>();

        ScreenKit.Panel(ScreenKit.Stretch("Backdrop", rootRect), Backdrop, catchesTouches: true);
        var card = ScreenKit.Rect("Card", rootRect, new Vector2(0.5f), Vector2.Zero, new Vector2(1000f, 1780f));
        ScreenKit.Panel(card, Card, 44f, catchesTouches: true);

        panel.appNameTop = Text(card, "App Name", 0f, -35f, 760f, 80f, "", Body, Ink, bold: true, TextAnchor.MiddleCenter);
        panel.layerVersion = Text(card, "Layer Version", 0f, -115f, 760f, 50f, "", Small, Accent, bold: false, TextAnchor.MiddleCenter);
        // The caption ends 10 units left of the centre line and the version starts 10 units right
        // of it, aligned toward each other, so the two read as one line whatever the version's
        // length.
        Text(card, "Engine Caption", -110f, -168f, 200f, 48f, "Engine", Row, Muted, bold: false, TextAnchor.MiddleRight);
        panel.engineVersion = Text(card, "Engine Version", 110f, -168f, 200f, 48f, "", Row, Muted, bold: false, TextAnchor.MiddleLeft);

        // Anchored to the card's top right corner with its centre 75 units in and down, so the
        // 100-unit square keeps 25 units from both edges; the radius of 50 rounds it to a circle.
        var close = ScreenKit.Rect("Close Button", card, Vector2.One, new Vector2(-75f, -75f), new Vector2(100f));
        var closeButton = ScreenKit.Button(close, Close, 50f);
        ScreenKit.LabelIn("Close Label", close, "X", 52f, Ink, bold: true);
        Call(closeButton, panel, nameof(KestDebugUIBehaviour.CloseDebugUI));

        // The screen names come from the new panel component itself, so they match what it holds.
        // Centres at -235 and 235 with a width of 450 leave 20 units between the tabs.
        panel.infoTabBtn = TabButton(card, panel, -235f, panel.infoScreenName);
        panel.eventsTabBtn = TabButton(card, panel, 235f, panel.eventsScreenName);

        panel.infoScreen = InfoScreen(ScreenArea(card, "Info Screen"));
        panel.eventsScreen = EventsScreen(ScreenArea(card, "Events Screen"));
        return panel;
    }

    /// <summary>
    /// Fills the area from the top down with y as a running cursor, so the order of the calls is
    /// the order on screen. Rows start empty unless a shown text is passed, as for the two Adjust
    /// rows.
    /// </summary>
    private static KestDebugUIScreenInfo InfoScreen(RectTransform area)
    {
        var info = area.SceneObject.AddComponent<KestDebugUIScreenInfo>();
        float y = -20f;
        SectionTitle(area, "Application Title", ref y, "Application");
        info.appName = Value(area, "App Name", ref y, "Name");
        info.appBundleID = Value(area, "App Bundle ID", ref y, "Bundle id");
        info.appVersion = Value(area, "App Version", ref y, "Version");
        info.gaTitle = SectionTitle(area, "GA Title", ref y, "GameAnalytics");
        info.gaIosGameKey = Value(area, "GA iOS Game Key", ref y, "iOS game key");
        info.gaIosSecretKey = Value(area, "GA iOS Secret Key", ref y, "iOS secret key");
        info.gaAndroidGameKey = Value(area, "GA Android Game Key", ref y, "Android game key");
        info.gaAndroidSecretKey = Value(area, "GA Android Secret Key", ref y, "Android secret key");
        info.fbTitle = SectionTitle(area, "FB Title", ref y, "Facebook");
        info.fbAppID = Value(area, "FB App ID", ref y, "App id");
        info.adjustTitle = SectionTitle(area, "Adjust Title", ref y, "Adjust - not in this build");
        info.adjustIosToken = Value(area, "Adjust iOS Token", ref y, "iOS token", "-");
        info.adjustAndroidToken = Value(area, "Adjust Android Token", ref y, "Android token", "-");
        info.appflyerTitle = SectionTitle(area, "Appflyer Title", ref y, "Appflyer");
        info.appflyerDevKey = Value(area, "Appflyer Dev Key", ref y, "Dev key");
        info.appflyerIosAppId = Value(area, "Appflyer iOS App ID", ref y, "iOS app id");
        info.idfaTitle = SectionTitle(area, "IDFA Title", ref y, "Google AAID");
        // Pair is called directly because the caption is needed as well as the value. It does not
        // move y, so the step is taken by hand; without it the next row would land on this one.
        var (statusTitle, status) = Pair(area, "IDFA Status", y, "", Ink);
        y -= RowHeight;
        info.idfaStatusTitle = statusTitle;
        info.idfaStatus = status;
        // Just the caption is kept: the right half stays an empty text, since the identifier goes
        // on the line below.
        var (idTitle, _) = Pair(area, "IDFA ID Title", y, "", Ink);
        y -= RowHeight;
        info.idfaIDTitle = idTitle;
        // The identifier is a long text: it gets a line of its own, under its title.
        info.idfaID = Text(area, "IDFA ID", 0f, y, 900f, RowHeight, "", Row, Ink, bold: false, TextAnchor.MiddleCenter);
        return info;
    }

    private static KestDebugUIScreenEvents EventsScreen(RectTransform area)
    {
        var events = area.SceneObject.AddComponent<KestDebugUIScreenEvents>();
        Text(area, "Events Intro", 0f, -70f, 900f, 60f, "Test events go through the analytics layer.", Row, Muted, bold: false, TextAnchor.MiddleCenter);
        // Here y is the button's centre, not its top edge as in Text. Steps of 190 with a height
        // of 140 leave 50 units between buttons, and the last ends at -680, above the feedback
        // text at -800.
        EventButton(area, events, "Start Event Button", -230f, "Send start event", new Color(0.27f, 0.6f, 0.98f), nameof(KestDebugUIScreenEvents.Send_StartEvent));
        EventButton(area, events, "Finish Event Button", -420f, "Send finish event", RevealLook.Go, nameof(KestDebugUIScreenEvents.Send_FinishEvent));
        EventButton(area, events, "Custom Event Button", -610f, "Send custom event", new Color(0.62f, 0.45f, 0.95f), nameof(KestDebugUIScreenEvents.Send_CustomEvent));
        var feedback = Text(area, "Feedback Text", 0f, -800f, 900f, 80f, "", Section, Feedback, bold: true, TextAnchor.MiddleCenter);
        ScreenKit.Shade(feedback, Shade, 3f);
        events.feedbackText = feedback;
        return events;
    }

    /// <summary>
    /// Both screens get this same rectangle, one over the other, and neither is hidden here.
    /// </summary>
    private static RectTransform ScreenArea(RectTransform card, string name)
    {
        var area = ScreenKit.Rect(name, card, new Vector2(0.5f, 1f), new Vector2(0f, -370f), new Vector2(1000f, 1390f));
        // With the pivot on the top edge, the offset of -370 is where the area begins. It ends at
        // -1760, 20 units above the bottom of the 1780-unit card.
        area.Pivot = new Vector2(0.5f, 1f);
        return area;
    }

    /// <summary>
    /// One string names the objects, labels the tab and is the argument sent to Set_ActiveScreen,
    /// so changing a screen's name changes all three together.
    /// </summary>
    private static Button TabButton(RectTransform card, KestDebugUIBehaviour panel, float x, string screenName)
    {
        var rect = ScreenKit.Rect(screenName + " Tab", card, new Vector2(0.5f, 1f), new Vector2(x, -290f), new Vector2(450f, 110f));
        var button = ScreenKit.Button(rect, Tab, 55f);
        var label = ScreenKit.LabelIn(screenName + " Label", rect, screenName, 52f, Ink, bold: true);
        ScreenKit.Shade(label, Shade, 3f);
        Call(button, panel, nameof(KestDebugUIBehaviour.Set_ActiveScreen), screenName);
        var tint = rect.SceneObject.AddComponent<TabTint>();
        tint.button = button;
        tint.face = rect.SceneObject.GetComponent<UIImage>();
        tint.normal = Tab;
        tint.selected = TabSelected;
        return button;
    }

    private static void EventButton(RectTransform area, KestDebugUIScreenEvents events, string name, float y, string text, Color face, string method)
    {
        var rect = ScreenKit.Rect(name, area, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(760f, 140f));
        var button = ScreenKit.Button(rect, face, 70f);
        var label = ScreenKit.LabelIn(name + " Label", rect, text, 48f, Ink, bold: true);
        ScreenKit.Shade(label, Shade, 3f);
        Call(button, events, method);
    }

    /// <summary>
    /// Nothing is bound yet: ButtonCall looks the method up when it is created. The method must be
    /// a public instance method taking no parameters if argument is null, or one string otherwise
    /// (an empty string counts as an argument). If none matches, an error is logged and the click
    /// does nothing.
    /// </summary>
    private static void Call(Button button, Behaviour target, string method, string? argument = null)
    {
        var call = button.SceneObject.AddComponent<ButtonCall>();
        call.button = button;
        call.target = target;
        call.method = method;
        call.argument = argument;
    }

    /// <summary>
    /// Moves y past the gap before placing the title and past the title after, leaving it at the
    /// top of the next row: from -20 the title's top is at -34 and the first row's at -100.
    /// </summary>
    private static UIText SectionTitle(RectTransform area, string name, ref float y, string text)
    {
        y -= SectionGap;
        var title = Text(area, name, 0f, y, 900f, SectionHeight, text, Section, Accent, bold: true, TextAnchor.MiddleLeft);
        y -= SectionHeight;
        return title;
    }

    /// <summary>
    /// Adds one row and returns its value text for the caller to store; the caption is fixed from
    /// here on. y ends one RowHeight lower, ready for the next row.
    /// </summary>
    private static UIText Value(RectTransform area, string name, ref float y, string caption, string shown = "")
    {
        var (_, value) = Pair(area, name, y, caption, Muted);
        value.Text = shown;
        y -= RowHeight;
        return value;
    }

    /// <summary>A caption on the left half and its value on the right half of one row.</summary>
    private static (UIText caption, UIText value) Pair(RectTransform parent, string name, float y, string caption, Color captionColor)
    {
        // The caption spans -440 to 0 and the value 0 to 460 around the parent's centre, so the
        // columns meet without overlapping.
        var c = Text(parent, name + " Caption", -220f, y, 440f, RowHeight, caption, Row, captionColor, bold: false, TextAnchor.MiddleLeft);
        var v = Text(parent, name, 230f, y, 460f, RowHeight, "", Row, Ink, bold: false, TextAnchor.MiddleLeft);
        return (c, v);
    }

    /// <summary>A label whose rectangle's top edge lies <paramref name="top"/> units below the parent's top (negative down).</summary>
    private static UIText Text(RectTransform parent, string name, float x, float top, float width, float height, string text, float size, Color color, bool bold, TextAnchor alignment)
    {
        // The rectangle is placed by its centre, hence the half height: the app name's top of -35
        // and height of 80 give -75, level with the close button.
        var rect = ScreenKit.Rect(name, parent, new Vector2(0.5f, 1f), new Vector2(x, top - height * 0.5f), new Vector2(width, height));
        return ScreenKit.Label(rect, text, size, color, bold, alignment: alignment);
    }
}
