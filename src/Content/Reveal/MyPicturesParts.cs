using Content.Options;
using Content.Screens;
using Platform.Assets;
using Platform.Scene;
using Platform.UI;

namespace Content.Reveal;

/// <summary>
/// The "My pictures" parts of the picture scene: which pictures a scene load plays, the switch beside the options
/// gear (shown only when the player has pictures), and pictures dropped on the window.
/// </summary>
public static class MyPicturesParts
{
    /// <summary>Size of the switch, and its centre's distance from the right edge (the gear's is 100, the pill ends 310 from it).</summary>
    private const float SwitchSize = 110f, SwitchRight = 238f;

    /// <summary>Longest wait at scene start for the folder's first reading; past it this level plays the game's own pictures.</summary>
    public const int ScanWaitMilliseconds = 300;

    /// <summary>The player's folder when the mode is on and the folder holds a picture; null plays the game's own.</summary>
    public static PictureFolder? Choose(Engine engine)
    {
        var folder = SceneCatalog.Settings.Pictures;
        if (folder == null || engine.Prefs.GetInt(MyPictures.ModeKey) != 1) return null;
        if (!SceneCatalog.Settings.Landing.Landed(WorkKind.Scan, folder.ScanWork, ScanWaitMilliseconds))
        {
            engine.Log.Warning($"The pictures folder {folder.Path} is still being read; this level plays the game's own pictures.");
            return null;
        }
        return folder.Count > 0 ? folder : null;
    }

    /// <summary>The switch left of the options gear, the drop handler and its notice, on the scene's interface canvas.</summary>
    public static void Build(RectTransform canvas, PictureFolder? playing)
    {
        var folder = SceneCatalog.Settings.Pictures;
        var holder = ScreenKit.Stretch("My Pictures", canvas);

        // Between the level pill and the gear, on their row, a little smaller than the gear so it clears both; its
        // caption sits right of the mowing bar that hangs under the pill.
        var rect = ScreenKit.Rect("My Pictures Button", holder, Vector2.One, new Vector2(-SwitchRight, -150f), new Vector2(SwitchSize));
        var button = ScreenKit.Button(rect, playing != null ? RevealLook.Go : OptionsLook.GearFace, SwitchSize * 0.5f);
        var icon = ScreenKit.Rect("Picture Icon", rect, new Vector2(0.5f), Vector2.Zero, new Vector2(SwitchSize * 0.74f));
        ScreenKit.Picture(icon, PictureIcon.Value);
        var caption = ScreenKit.Rect("My Pictures Caption", rect, new Vector2(0.5f, 0f), new Vector2(0f, -28f), new Vector2(200f, 44f));
        var captionText = ScreenKit.Label(caption, "My pictures", 30f, RevealLook.Ink, bold: true);
        ScreenKit.Shade(captionText, RevealLook.InkShadow, 3f);

        var noticeRect = ScreenKit.Rect("Drop Notice", holder, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(960f, 110f));
        ScreenKit.Panel(noticeRect, RevealLook.Pill, 55f);
        var noticeText = ScreenKit.LabelIn("Drop Notice Text", noticeRect, "", 38f, RevealLook.Ink, bold: false);
        noticeRect.SceneObject.SetActive(false);

        var control = holder.SceneObject.AddComponent<MyPicturesControl>();
        control.folder = folder;
        control.playingOwn = playing != null;
        control.button = rect.SceneObject;
        control.notice = noticeRect.SceneObject;
        control.noticeText = noticeText;
        button.OnClick.AddListener(control.Switch);
        rect.SceneObject.SetActive(control.ShouldShow);
    }

    /// <summary>A framed landscape: the player's own pictures.</summary>
    private static readonly Lazy<Sprite> PictureIcon = new(() =>
    {
        var ink = RevealLook.Ink;
        return new IconPainter(OptionsLook.IconPixels)
            .Fill(p => MathF.Max(IconPainter.RoundBox(p, new Vector2(64, 64), new Vector2(46, 38), 8f),
                -IconPainter.RoundBox(p, new Vector2(64, 64), new Vector2(36, 28), 3f)), ink)
            .Fill(p => IconPainter.Convex(p, [new(30, 38), new(56, 72), new(74, 50), new(84, 60), new(98, 38)]), ink)
            .Fill(p => IconPainter.Circle(p, new Vector2(82, 78), 8f), ink)
            .ToSprite("my pictures");
    });
}

/// <summary>
/// Shows the mode switch while the player has pictures, switches the scene between the game's pictures and theirs,
/// and takes pictures dropped on the window: checked and copied into the folder on a worker, then played at once;
/// anything else gets a short reason on screen.
/// </summary>
public sealed class MyPicturesControl : Behaviour
{
    public PictureFolder? folder;
    public bool playingOwn;
    public SceneObject? button;
    public SceneObject? notice;
    public UIText? noticeText;

    /// <summary>Seconds a notice stays up.</summary>
    public const float NoticeSeconds = 3.5f;

    private Task<(string? name, string reason)>? import;
    private string importedFrom = "";
    private Task? rescan;
    private string? added;
    private Task? preparing;
    private float noticeLeft;

    /// <summary>The switch is there when there is something to switch to (or back from).</summary>
    public bool ShouldShow => folder != null && (playingOwn || SceneCatalog.Settings.Landing.Seen(WorkKind.Scan, folder.Count) > 0);

    /// <summary>The notice last shown, for tests.</summary>
    public string NoticeText => noticeText?.Text ?? "";

    /// <summary>Plays the other set: the player's pictures (once their picture is decoded, off the frame) or the game's own.</summary>
    public void Switch()
    {
        if (preparing != null) return;
        Engine.Prefs.SetInt(MyPictures.ModeKey, playingOwn ? 0 : 1);
        if (playingOwn || folder == null) { Engine.Scenes.Load(0); return; }
        ReloadWhenReady(Math.Max(1, Engine.Prefs.GetInt(MyPictures.LevelKey, 1)) - 1);
    }

    /// <summary>Reloads the scene once the worker has decoded the picture it opens on, so the loading frame does not wait for it.</summary>
    private void ReloadWhenReady(int index) => preparing = folder!.Prefetch(index);

    protected override void OnUpdate()
    {
        if (button != null && button.ActiveSelf != ShouldShow) button.SetActive(ShouldShow);
        if (noticeLeft > 0f)
        {
            noticeLeft -= Time.UnscaledDeltaTime;
            if (noticeLeft <= 0f) notice?.SetActive(false);
        }
        if (import == null && rescan == null && preparing == null && Engine.Input.Drops.TryTake(out var path)) Take(path);
        // The workers' results are taken in the frame the landing says, so a replay takes them in the same one.
        var landing = SceneCatalog.Settings.Landing;
        if (import != null && landing.Landed(WorkKind.Import, import)) Imported();
        if (rescan != null && landing.Landed(WorkKind.Rescan, rescan)) Rescanned();
        if (preparing != null && landing.Landed(WorkKind.Prepare, preparing))
        {
            preparing = null;
            Engine.Scenes.Load(0);
        }
    }

    private void Take(string path)
    {
        importedFrom = Path.GetFileName(path);
        if (folder == null)
        {
            Notice($"{Short(importedFrom)} was not added: the game has no pictures folder.");
            return;
        }
        var into = folder;
        import = Task.Run(() => (into.Import(path, out var reason), reason));
    }

    private void Imported()
    {
        var (name, reason) = import!.Result;
        import = null;
        if (name == null)
        {
            Engine.Log.Warning($"The dropped file {importedFrom} was not added: {reason}.");
            Notice($"{Short(importedFrom)} was not added: {reason}.");
            return;
        }
        added = name;
        rescan = folder!.Rescan();
        Notice($"Added {Short(name)} to My pictures.");
    }

    private void Rescanned()
    {
        rescan = null;
        int index = folder!.IndexOf(added!);
        if (index < 0)
        {
            Notice($"{Short(added!)} could not be read back from the pictures folder.");
            return;
        }
        // The dropped picture is the next level at once, in the player's own set.
        var prefs = Engine.Prefs;
        prefs.SetInt(MyPictures.ModeKey, 1);
        if (!prefs.HasKey(MyPictures.ShowKey)) prefs.SetInt(MyPictures.ShowKey, 1);
        prefs.SetInt(MyPictures.LevelKey, index + 1);
        ReloadWhenReady(index);
    }

    private void Notice(string text)
    {
        if (noticeText != null) noticeText.Text = text;
        notice?.SetActive(true);
        noticeLeft = NoticeSeconds;
    }

    private static string Short(string name) => name.Length <= 40 ? name : name[..37] + "...";
}
