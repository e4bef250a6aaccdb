using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Corvel.Core;
using Tessaro;
using Tessaro.UI;
using Platform.Scene;

namespace App.Replay;

/// <summary>
/// A readable account of what a session did, for bug reports and for the golden sessions the tests replay: per
/// slicing level its number, meshes, the start screen's texts, every cut's shares, rating word and the progress after
/// it, every miss, and the XP total it ended on; per picture its Level and LevelShow, its blocks, when it started and how long it took to clear, and
/// what it stored next; then the final preferences. Each entry carries the frame it happened in, so two summaries
/// can be compared and their first difference placed.
/// </summary>
public sealed partial class SessionSummary : IDisposable
{
    private readonly Engine engine;
    private readonly StringBuilder text = new();
    private readonly Action<int, int> onCut;
    private readonly Action onStart, onFinish, onFilled;
    private int pendingRating = -1;
    private bool levelOpen, levelFinished;

    private global::GameManager? picture;
    private bool pictureStarted, pictureCleared;
    private double pictureStartTime;
    private bool disposed;

    public SessionSummary(Engine engine)
    {
        this.engine = engine;
        onCut = OnCut;
        onStart = OnLevelStart;
        onFinish = OnLevelFinish;
        onFilled = OnXpFilled;
        onMiss = OnMiss;
        Events.SuccessfulSlice = Events.SuccessfulSlice + onCut;
        Events.GameStart = Events.GameStart + onStart;
        Events.GameFinish = Events.GameFinish + onFinish;
        Events.HpFilled = Events.HpFilled + onFilled;
    }

    private int Frame => engine.Clock.FrameCount;

    private void Line(string line) => text.Append(line).Append('\n');

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void OnLevelStart()
    {
        levelOpen = true;
        levelFinished = false;
        // What the start screen told the player before this level, as it stands when the level starts.
        var start = engine.FindObjectOfType<Start>(includeInactive: true);
        Line($"slice level {I(LevelsManager.GetLevel())} at frame {I(Frame)}: {I(LevelsManager.GetMeshesCountOnLevel())} meshes, "
            + $"start screen \"{Shown(start?.hpText)}\" \"{Shown(start?.levelText)}\"");
    }

    private static string Shown(Corvel.UI.BaseText? label) => label?.GetTextComponent()?.Text ?? "none";

    private void OnCut(int left, int right)
    {
        // The rating word is picked by the screen that shows it, in the same frame: read once the frame is over.
        FlushRating();
        Line($"  cut at frame {I(Frame)}: {I(left)}/{I(right)}, progress {I(HPManager.GetCurrentProgress())}");
        pendingRating = text.Length - 1;
    }

    private void OnLevelFinish()
    {
        FlushRating();
        if (!levelOpen) return;
        levelFinished = true;
        Line($"  finished at frame {I(Frame)}: progress {I(HPManager.GetCurrentProgress())} of {I(HPManager.GetMaxProgress())}, level {I(engine.Prefs.GetInt(LevelsManager.levelKey))} stored");
    }

    private void OnXpFilled()
    {
        if (!levelFinished) return;
        Line($"  xp {I(HPManager.GetHP())} at frame {I(Frame)}");
        levelOpen = levelFinished = false;
    }

    /// <summary>Reads what the frame left behind: the rating word of a cut, and the picture game's progress.</summary>
    public void AfterFrame()
    {
        FlushRating();
        WatchCutter();
        WatchPicture();
    }

    private Tessaro.Cutter? cutter;
    private readonly Action? onMiss;

    /// <summary>Hears the slicing cutter's misses; it is looked up again only while the slicing scene has none heard.</summary>
    private void WatchCutter()
    {
        if (cutter != null && cutter.IsAlive) return;
        cutter = null;
        if (engine.Scenes.ActiveIndex != Content.SceneCatalog.Slice) return;
        cutter = engine.FindObjectOfType<Tessaro.Cutter>();
        if (cutter != null) cutter.Missed += onMiss;
    }

    private void OnMiss()
    {
        FlushRating();
        Line($"  miss at frame {I(Frame)}");
    }

    private void FlushRating()
    {
        if (pendingRating < 0) return;
        var label = engine.FindObjectOfType<SlicePercantage>(includeInactive: true)?.text?.GetTextComponent()?.Text ?? "";
        int cut = label.IndexOf('\n');
        var word = (cut >= 0 ? label[..cut] : label).Trim();
        text.Insert(pendingRating, ", " + (word.Length > 0 ? word : "no rating"));
        pendingRating = -1;
    }

    private void WatchPicture()
    {
        var current = global::GameManager.instance;
        if (!ReferenceEquals(current, picture))
        {
            ClosePicture();
            picture = current;
            pictureStarted = pictureCleared = false;
            if (current != null)
                Line($"picture {Progress(current)} at frame {I(Frame)}: "
                    + $"{I(current.levelspawn.Count)} blocks, shows \"{current.levelText?.Text ?? "none"}\"");
        }
        if (picture == null || !picture.IsAlive) return;
        if (!pictureStarted && picture.IsStarted)
        {
            pictureStarted = true;
            pictureStartTime = engine.Clock.Time;
            Line($"  started at frame {I(Frame)}");
        }
        if (!pictureCleared && picture.IsWon)
        {
            pictureCleared = true;
            Line($"  cleared at frame {I(Frame)} after {(engine.Clock.Time - pictureStartTime).ToString("0.00", CultureInfo.InvariantCulture)} s");
        }
    }

    private void ClosePicture()
    {
        if (picture == null) return;
        Line(pictureCleared
            ? $"  then {Progress(picture)}"
            : $"  left uncleared at frame {I(Frame)}");
        picture = null;
    }

    /// <summary>The stored picture number and shown level of the set being played: the player's own pictures keep their own.</summary>
    private string Progress(global::GameManager game) => game.myPictures != null
        ? $"{MyPictures.LevelKey} {I(engine.Prefs.GetInt(MyPictures.LevelKey))} {MyPictures.ShowKey} {I(engine.Prefs.GetInt(MyPictures.ShowKey))}"
        : $"Level {I(engine.Prefs.GetInt(global::GameManager.StoredLevelKey))} LevelShow {I(engine.Prefs.GetInt(global::GameManager.StoredShowKey))}";

    /// <summary>The summary, closed with the frame count; call before the engine goes.</summary>
    public string Close()
    {
        FlushRating();
        ClosePicture();
        return text.ToString() + "end at frame " + I(Frame) + "\n";
    }

    /// <summary>A closed summary followed by the preferences file as it stands on disk.</summary>
    public static string WithPreferences(string closed, string? preferencesFile)
    {
        var all = new StringBuilder(closed);
        all.Append("final preferences:\n");
        foreach (var line in PreferenceLines(preferencesFile)) all.Append("  ").Append(line).Append('\n');
        return all.ToString();
    }

    /// <summary>Every stored entry as "map.key = value", sorted, so two files that differ only in layout read the same.</summary>
    public static IEnumerable<string> PreferenceLines(string? file)
    {
        if (file == null || !File.Exists(file)) return ["(no preferences file)"];
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var lines = new List<string>();
            foreach (var map in doc.RootElement.EnumerateObject())
            {
                if (map.Value.ValueKind != JsonValueKind.Object) { lines.Add($"{map.Name} = {map.Value.GetRawText()}"); continue; }
                foreach (var entry in map.Value.EnumerateObject()) lines.Add($"{map.Name}.{entry.Name} = {entry.Value.GetRawText()}");
            }
            lines.Sort(StringComparer.Ordinal);
            return lines;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return [$"(unreadable: {e.Message})"];
        }
    }

    /// <summary>
    /// Null when the two summaries agree; otherwise where they first part: the level or picture it happened in, the
    /// frame, and the two lines.
    /// </summary>
    public static string? Compare(string expected, string actual)
    {
        var a = expected.Replace("\r\n", "\n").Split('\n');
        var b = actual.Replace("\r\n", "\n").Split('\n');
        int n = Math.Max(a.Length, b.Length);
        string heading = "the start of the session";
        for (int i = 0; i < n; i++)
        {
            string? x = i < a.Length ? a[i] : null, y = i < b.Length ? b[i] : null;
            if (x == y)
            {
                if (x != null && IsHeading(x)) heading = x;
                continue;
            }
            var frame = FrameOf(x) ?? FrameOf(y);
            var where = frame != null ? $" at frame {frame}" : "";
            return $"The sessions part{where}, in {(x != null && IsHeading(x) ? "a new entry" : "\"" + heading + "\"")} (line {i + 1}):\n"
                + $"  expected: {x ?? "(nothing more)"}\n"
                + $"  actual:   {y ?? "(nothing more)"}";
        }
        return null;
    }

    private static bool IsHeading(string line) =>
        line.StartsWith("slice level ", StringComparison.Ordinal) || line.StartsWith("picture ", StringComparison.Ordinal)
        || line.StartsWith("final preferences", StringComparison.Ordinal);

    private static string? FrameOf(string? line)
    {
        if (line == null) return null;
        var m = FrameNumber().Match(line);
        return m.Success ? m.Groups[1].Value : null;
    }

    [GeneratedRegex(@"frame (\d+)")]
    private static partial Regex FrameNumber();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Events.SuccessfulSlice = Events.SuccessfulSlice - onCut;
        Events.GameStart = Events.GameStart - onStart;
        Events.GameFinish = Events.GameFinish - onFinish;
        Events.HpFilled = Events.HpFilled - onFilled;
        if (cutter != null) cutter.Missed -= onMiss;
    }
}
