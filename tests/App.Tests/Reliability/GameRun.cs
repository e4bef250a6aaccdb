using System.Text.Json;
using Content;
using Platform.Logging;
using Platform.Scene;

namespace App.Tests.Reliability;

/// <summary>
/// The game run in this process as the headless App runs it, with its built-in player, on a data folder of its own
/// and, when a test damages one, on a copy of the resources. Every log line is kept, from the file and as heard.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const int Reveal = SceneCatalog.Reveal;
    public const int Slice = SceneCatalog.Slice;

    private readonly string root = Path.Combine(Path.GetTempPath(), "trimslice-bad-" + Guid.NewGuid().ToString("N"));
    private string? resources;

    /// <summary>The stored progress of both games.</summary>
    public static readonly string[] ProgressKeys = { "level", "xp", "Level", "LevelShow" };

    public GameRun()
    {
        Directory.CreateDirectory(root);
        DataDirectory = Path.Combine(root, "data");
    }

    /// <summary>The data folder the game is given (created by the game, or by a test that puts a file there first).</summary>
    public string DataDirectory { get; set; }

    public string DataFile(string name) => Path.Combine(DataDirectory, name);

    /// <summary>Writes <paramref name="content"/> into the data folder before the run.</summary>
    public void PutData(string name, string content)
    {
        Directory.CreateDirectory(DataDirectory);
        File.WriteAllText(DataFile(name), content);
    }

    /// <summary>The path of a resource file in this run's own copy of the resources, which the test may overwrite or delete.</summary>
    public string Resource(string relative)
    {
        if (resources == null)
        {
            resources = Path.Combine(root, "Resources");
            var original = Path.Combine(AppContext.BaseDirectory, "Resources");
            foreach (var file in Directory.EnumerateFiles(original, "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(resources, Path.GetRelativePath(original, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }
        return Path.Combine(resources, relative);
    }

    /// <summary>Boots <paramref name="scene"/> and plays <paramref name="frames"/> headless frames; an exception fails the test.</summary>
    public Outcome Play(int scene, int frames, int seed = 1, Func<AppOptions, AppOptions>? adjust = null)
    {
        var options = new AppOptions { Scene = scene, Headless = true, Autoplay = true, Frames = frames, DataDirectory = DataDirectory, Seed = seed };
        if (adjust != null) options = adjust(options);
        var heard = new List<LogRecord>();
        var engine = GameHost.CreateEngine(options);
        if (resources != null) engine.Resources.Root = resources;
        engine.Log.Written += heard.Add;
        int ran;
        var held = new Dictionary<string, int>();
        try
        {
            engine.Boot(scene);
            HeadlessRunner.Run(engine, options, TextWriter.Null);
            ran = engine.Clock.FrameCount;
            foreach (var key in ProgressKeys)
                if (engine.Prefs.HasKey(key)) held[key] = engine.Prefs.GetInt(key);
        }
        finally
        {
            // Destroying the scene unhooks the process-wide event subscriptions of its behaviours.
            var roots = new List<SceneObject>(engine.Roots);
            foreach (var r in roots) engine.DestroyNow(r);
            Tessaro.GameManager.isGameStarted = false;
            engine.Dispose();
        }
        var logFile = DataFile("log.txt");
        return new Outcome(ran, File.Exists(logFile) ? File.ReadAllText(logFile) : "", heard, ReadInts(), held);
    }

    private Dictionary<string, int> ReadInts()
    {
        var ints = new Dictionary<string, int>();
        var file = DataFile("preferences.json");
        if (!File.Exists(file)) return ints;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        foreach (var e in doc.RootElement.GetProperty("ints").EnumerateObject()) ints[e.Name] = e.Value.GetInt32();
        return ints;
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// What a run left: frames stepped, the log file, the lines heard while it ran, the integers stored on disk, and
    /// the progress the game held in memory at the end.
    /// </summary>
    public sealed record Outcome(int Frames, string LogFile, List<LogRecord> Heard, Dictionary<string, int> Ints, Dictionary<string, int> Held)
    {
        public int Int(string key, int fallback = 0) => Ints.TryGetValue(key, out var v) ? v : fallback;

        /// <summary>The first line, in the file or heard, that holds <paramref name="fragment"/>; fails when there is none.</summary>
        public string Line(string fragment)
        {
            foreach (var line in LogFile.Split('\n'))
                if (line.Contains(fragment, StringComparison.Ordinal)) return line.TrimEnd('\r');
            foreach (var r in Heard)
                if (r.Message.Contains(fragment, StringComparison.Ordinal)) return $"[{r.Level}] {r.Message}";
            throw new Xunit.Sdk.XunitException($"no log line holds \"{fragment}\"; the log:\n{LogFile}");
        }

        /// <summary>Errors and exceptions, from the file and as heard.</summary>
        public List<string> Errors()
        {
            var found = new List<string>();
            foreach (var r in Heard)
                if (r.Level >= LogLevel.Error) found.Add(r.Message);
            foreach (var line in LogFile.Split('\n'))
                if (line.Contains("[exception]", StringComparison.Ordinal)) found.Add(line);
            return found;
        }
    }
}
