/*
 * Gives each analytics test its own engine and temporary data folder, and resets the static
 * analytics state around it. The constructor resets the statics before it creates the engine, and
 * Dispose resets them again, so a test neither inherits nor leaves state. Tests advance time with
 * Frames and then read two channels: the captured log, through Messages and KestMessages, and the
 * journal file in the data folder, through Journal and Summary.
 */
using System.Text.Json;
using Ostrel.Analytics;
using Ostrel.Kest.Internal;
using Ostrel.Kest.Internal.DebugUI;
using Ostrel.Kest.Internal.Providers;
using Platform.Logging;
using Platform.Scene;

namespace Game.Tests.Analytics;

/// <summary>The analytics layer is process-wide static state: its tests run alone, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnalyticsCollection
{
    public const string Name = "Analytics static state";
}

/// <summary>A fresh engine with its own data folder, the analytics statics reset, and the log captured.</summary>
[Collection(AnalyticsCollection.Name)]
public abstract class AnalyticsTestBase : IDisposable
{
    protected const float Step = 1f / 60f;

    protected readonly string dataDir;
    protected readonly Engine engine;
    protected readonly List<LogRecord> logs = new();

    protected AnalyticsTestBase(string? resourceRoot = null)
    {
        ResetAnalytics();
        dataDir = Path.Combine(Path.GetTempPath(), "analytics-tests-" + Guid.NewGuid().ToString("N"));
        engine = NewEngine(resourceRoot);
    }

    protected static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// Reads dataDir, so the constructor must set that field first. The new engine also becomes the
    /// current one.
    /// </summary>
    protected Engine NewEngine(string? resourceRoot = null)
    {
        var e = new Engine(new EngineOptions { DataDirectory = dataDir, ResourceRoot = resourceRoot ?? ShippedResources }).MakeCurrent();
        // Messages takes the same lock, so its copy can't run while a record is being added.
        e.Log.Written += r => { lock (logs) logs.Add(r); };
        return e;
    }

    protected static void ResetAnalytics()
    {
        AnalyticsManager.ResetState();
        GameAnalyticsWrapper.ResetState();
        KestBehaviour.ResetState();
        KestLog.ResetState();
        AnalyticsSessionHelper.ResetState();
        KestDebugUIBehaviour.ResetState();
        // These two statics are assigned directly, so a value changed by one test can't reach the
        // next.
        AnalyticsConfig.sessionIdRenewalIntervalInSeconds = 300;
        KestSDK.token = "";
    }

    /// <summary>Puts settings in place of the shipped asset.</summary>
    protected KestSettings UseSettings(string devKey = "", string gaIosSecret = "", string gaAndroidSecret = "")
    {
        var s = new KestSettings { appflyerDevKey = devKey, gaIosSecretKey = gaIosSecret, gaAndroidSecretKey = gaAndroidSecret };
        engine.Resources.Register(KestSettings.SETTING_RESOURCES_PATH, s);
        return s;
    }

    /// <summary>
    /// Sixty frames at the default step make about one second of game time.
    /// </summary>
    protected void Frames(int count, float delta = Step)
    {
        for (int i = 0; i < count; i++) engine.Frame(delta);
    }

    protected List<string> Messages()
    {
        lock (logs) return logs.Select(l => l.Message).ToList();
    }

    /// <summary>The messages written through the analytics logger under <paramref name="tag"/>, without their prefix.</summary>
    protected List<string> KestMessages(string tag)
    {
        string marker = $" - Kest/{tag}: ";
        var result = new List<string>();
        foreach (var m in Messages())
        {
            int at = m.IndexOf(marker, StringComparison.Ordinal);
            // With the tag "X", a message ending in " - Kest/X: hello" gives "hello"; messages
            // without the marker are skipped.
            if (at >= 0) result.Add(m[(at + marker.Length)..]);
        }
        return result;
    }

    protected string JournalPath => Path.Combine(dataDir, "analytics.jsonl");

    protected List<JsonElement> Journal()
    {
        // No file means nothing has been written yet, so tests can assert on an empty journal.
        if (!File.Exists(JournalPath)) return new List<JsonElement>();
        // Clone detaches the element from its JsonDocument, so it doesn't depend on that
        // document's lifetime.
        return File.ReadAllLines(JournalPath).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>Journal lines as "client kind name-or-status label value" texts, easy to compare in order.</summary>
    protected List<string> JournalSummary() => Journal().Select(Summary).ToList();

    protected static string Summary(JsonElement e)
    {
        // A JSON null shows as "-", and a number keeps its raw text.
        string S(string p) => e.TryGetProperty(p, out var v) ? v.ValueKind switch
        {
            JsonValueKind.Null => "-",
            JsonValueKind.String => v.GetString()!,
            _ => v.GetRawText(),
        } : "";
        // Only lines with a status, such as "GameAnalytics progression Complete 2 12", have the
        // label part.
        return e.TryGetProperty("status", out _)
            ? $"{S("client")} {S("kind")} {S("status")} {S("label")} {S("value")}"
            : $"{S("client")} {S("kind")} {S("name")} {S("value")}";
    }

    public virtual void Dispose()
    {
        ResetAnalytics();
        // Recorded faults fail the test here, and the finally block still disposes the engine.
        try { Platform.Tests.Support.Faults.ThrowIfAny(engine); }
        finally { engine.Dispose(); }
        // Runs after the engine is disposed. An IOException, which includes a missing folder,
        // doesn't fail the test.
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }
}
