using Content.Screens;
using Corvel;
using Corvel.UI;
using Tessaro.UI;
using static Content.Screens.ScreenKit;
using GameDisplay = Tessaro.UI.Game;
using Platform.Scene;
using Platform.UI;

namespace Content;

/// <summary>
/// The slicing game's screens on their own canvas above the touch pad, as authored content: in hierarchy (and
/// drawing) order the in-game display, the slice rating, the drag hint, the start screen, the finish screen and
/// the splash on top. The canvas's <see cref="CanvasManager"/> connects and hides them all at creation.
/// </summary>
public static class SliceScreens
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    /// <summary>Type size of both games' level labels.</summary>
    public const float LevelLabelSize = Headline * 0.75f;

    /// <summary>Creates the screens; the scene recipe calls this before it creates the level catalogue.</summary>
    public static void Build(Engine engine)
    {
        if (!Engine.HasCurrent || !ReferenceEquals(Engine.Current, engine)) engine.MakeCurrent();
        var root = new SceneObject("Screens", ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        root.AddComponent<CanvasManager>();
        var parent = root.Transform;

        BuildGame(parent);
        BuildRating(parent);
        BuildDragHint(parent);
        BuildStart(parent);
        BuildFinish(parent);
        BuildSplash(parent);
    }

    /// <summary>
    /// A screen's full-size root, authored inactive: the manager's activation then creates the whole screen at once,
    /// so its labels answer events even before the screen is first shown.
    /// </summary>
    private static RectTransform ScreenRoot(string name, Transform parent)
    {
        var rect = Stretch(name, parent);
        rect.SceneObject.SetActive(false);
        return rect;
    }

    private static void BuildGame(Transform parent)
    {
        var screen = ScreenRoot("Game", parent);
        var game = screen.SceneObject.AddComponent<GameDisplay>();
        game.showTime = 0.1f;
        // It hides at the reset, under the closed cover: it must be gone before the cover lifts.
        game.hideTime = 0.02f;

        // The header hangs from the top edge: anchored y 0 shows it, 500 puts it above the screen.
        var header = Rect("Header", screen, Top, Vector2.Zero, new Vector2(1080, 260));
        header.Pivot = Top;
        game.holder = AddBase(header);
        // The picture game's pill width and type size, so the two games' level labels read alike; a little higher, so
        // the rating under it keeps its room.
        var pill = Rect("Pill", header, Top, new Vector2(0, -86), new Vector2(460, 120));
        Panel(pill, Smoke, 60f);
        var level = Rect("Level", pill, Middle, new Vector2(0, 4), new Vector2(460, 120));
        Label(level, "Level: 1", LevelLabelSize, Paper, outline: true);
        game.levelText = AddText(level);

        // The bar's frame sits 520 units above the bottom edge, so -400 rests it just above the edge, under the
        // board, and -900 is below the screen whatever the window's shape.
        var area = Rect("ProgressArea", screen, Bottom, new Vector2(0, 520), new Vector2(1080, 0));
        var progress = Rect("Progress", area, Middle, new Vector2(0, -400), new Vector2(760, 150));
        game.progress = AddBase(progress);
        var count = Rect("Count", progress, Middle, new Vector2(0, 36), new Vector2(700, 60));
        Label(count, "0/0", Small, Paper, outline: true);
        game.progressText = AddText(count);
        var track = Rect("Track", progress, Middle, new Vector2(0, -30), new Vector2(700, 46));
        Panel(track, Smoke, 23f);
        var fillRect = Rect("Fill", track, Middle, Vector2.Zero, new Vector2(684, 32));
        var fill = Panel(fillRect, Sun, 16f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        game.progressImage = fill;
    }

    private static void BuildRating(Transform parent)
    {
        var screen = ScreenRoot("SlicePercantage", parent);
        var rating = screen.SceneObject.AddComponent<SlicePercantage>();
        rating.showTime = 0.1f;
        // The finish comes about 0.9 s after the last cut, while its rating still holds: the screen stays until the
        // rating's 1.5 s have run out, so the last word fades like every other.
        rating.hideTime = 0.65f;
        // Just under the header, above the blade's highest point.
        var label = Rect("Rating", screen, Top, new Vector2(0, -250), new Vector2(1000, 200));
        var text = Label(label, "", Headline, Paper);
        text.LineSpacing = 0.9f;
        text.Color = Paper.WithAlpha(0f);
        // The shares under the word come out at body size.
        label.SceneObject.AddComponent<LaterLinesScale>().scale = Body / Headline;
        Outline(label, Headline);
        rating.text = AddText(label);
    }

    private static void BuildDragHint(Transform parent)
    {
        var screen = ScreenRoot("DragToControl", parent);
        var hint = screen.SceneObject.AddComponent<DragToControl>();
        hint.showTime = 0.6f;
        hint.hideTime = 0.2f;
        var holder = Rect("Holder", screen, Bottom, new Vector2(0, 370), new Vector2(900, 320));
        hint.holder = AddBase(holder);
        // The finger swings between -153 and 213, so the track is centred on 30.
        var track = Rect("Track", holder, Middle, new Vector2(30, 74), new Vector2(440, 18));
        Panel(track, Paper.WithAlpha(0.55f), 9f);
        var left = Rect("LeftEnd", holder, Middle, new Vector2(-190, 74), new Vector2(36, 36));
        Panel(left, Paper.WithAlpha(0.8f), 18f);
        var right = Rect("RightEnd", holder, Middle, new Vector2(250, 74), new Vector2(36, 36));
        Panel(right, Paper.WithAlpha(0.8f), 18f);
        var finger = Rect("Finger", holder, Middle, new Vector2(-153, -10), new Vector2(176, 220));
        // The fingertip (top centre of the picture) touches the track.
        finger.Pivot = new Vector2(0.5f, 0.9f);
        var image = finger.SceneObject.AddComponent<UIImage>();
        image.Sprite = ScreenSprites.Finger();
        image.RaycastTarget = false;
        finger.AnchoredPosition = new Vector2(-153, 74 - 6);
        hint.finger = AddBase(finger);
    }

    private static void BuildStart(Transform parent)
    {
        var screen = ScreenRoot("Start", parent);
        var start = screen.SceneObject.AddComponent<Start>();
        start.showTime = 0.1f;
        start.hideTime = 0.3f;

        var logo = Rect("LogoHolder", screen, Top, new Vector2(0, -354), new Vector2(860, 380));
        start.logoHolder = AddBase(logo);
        var shade = Rect("BadgeShade", logo, Middle, new Vector2(0, -16), new Vector2(800, 290));
        Panel(shade, CoralShade, 84f);
        var badge = Rect("Badge", logo, Middle, new Vector2(0, 0), new Vector2(800, 290));
        Panel(badge, Coral, 84f);
        var small = Rect("Trim", logo, Middle, new Vector2(0, 84), new Vector2(760, 70));
        Label(small, "TRIM &", Body, Sun, outline: true);
        var title = Rect("Title", logo, Middle, new Vector2(0, -26), new Vector2(760, 180));
        Label(title, "SLICE!", 150f, Paper, outline: true);

        // Right under the logo, clear of the blade's idle bob below it.
        var row = Rect("InfoRow", screen, Top, new Vector2(0, -598), new Vector2(1080, 100));
        var rowPill = Rect("RowPill", row, Middle, Vector2.Zero, new Vector2(720, 96));
        Panel(rowPill, Smoke, 48f);
        var hp = Rect("Xp", row, Middle, Vector2.Zero, new Vector2(480, 90));
        Label(hp, "xp: 0", Body, Paper, outline: true);
        start.hpText = AddText(hp);
        var knob = Rect("Knob", row, Middle, Vector2.Zero, new Vector2(22, 22));
        Panel(knob, Sun, 11f);
        start.knob = AddBase(knob);
        start.knobWidth = 64f;
        var level = Rect("Level", row, Middle, Vector2.Zero, new Vector2(480, 90));
        Label(level, "level: 1", Body, Paper, outline: true);
        start.levelText = AddText(level);

        // Below the board, where nothing moves before the game starts.
        var tap = Rect("TapToStart", screen, Bottom, new Vector2(0, 250), new Vector2(900, 100));
        Label(tap, "TAP TO START", Body + 8f, Paper, outline: true);
        start.tapToStart = AddBase(tap);
    }

    private static void BuildFinish(Transform parent)
    {
        var screen = ScreenRoot("Finish", parent);
        var finish = screen.SceneObject.AddComponent<Finish>();
        finish.showTime = 0.2f;
        // Like the play display: gone under the closed cover.
        finish.hideTime = 0.02f;

        var dim = Stretch("Background", screen);
        Panel(dim, new Color(0.07f, 0.04f, 0.16f, 1f));
        finish.background = AddBase(dim);

        // Both lines above the blade, which the finish camera shows in the middle of the screen.
        var passed = Rect("Passed", screen, Middle, new Vector2(0, 715), new Vector2(1000, 140));
        Label(passed, "LEVEL PASSED!", Headline, Sun, outline: true);
        finish.passedText = AddBase(passed);

        var xp = Rect("Xp", screen, Middle, new Vector2(0, 578), new Vector2(1000, 130));
        Label(xp, "XP: 0", Headline, Paper, outline: true);
        finish.hpText = AddText(xp);

        // Where the start screen's prompt stands, below the board.
        var tap = Rect("TapToReplay", screen, Bottom, new Vector2(0, 250), new Vector2(900, 100));
        Label(tap, "TAP TO CONTINUE", Body + 8f, Paper, outline: true);
        finish.tapToReplay = AddBase(tap);
    }

    private static void BuildSplash(Transform parent)
    {
        var screen = ScreenRoot("Splash", parent);
        var splash = screen.SceneObject.AddComponent<Splash>();
        splash.showTime = 0.5f;
        // A little longer than the 0.4 s fade-out, which starts moving a frame after the hide.
        splash.hideTime = 0.45f;
        var cover = Stretch("Background", screen);
        var coverImage = Panel(cover, new Color(1f, 0.76f, 0.58f, 0f));
        splash.background = AddBase(cover);
        // The game's name, tone on tone, fading with the cover: the closed cover is never one flat colour, which
        // read as a flash between two levels.
        var mark = Rect("CoverMark", cover, Middle, new Vector2(0, 120), new Vector2(1000, 300));
        var markText = Label(mark, "SLICE!", Headline * 1.9f, new Color(0.97f, 0.6f, 0.45f, 0f));
        var fade = mark.SceneObject.AddComponent<FadeWith>();
        fade.source = coverImage;
        fade.graphic = markText;
    }
}
