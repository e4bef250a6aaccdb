using Content;
using Platform.Assets;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;
using Platform.Application;

namespace App;

/// <summary>Creates the engine the way every host (headless, desktop, tests) runs it.</summary>
public static class GameHost
{
    public const string ProductName = "Trim & Slice";

    /// <summary>The window's title: the product and the build's version, so a player's report says which build it was.</summary>
    public static string WindowTitle => $"{ProductName} {ApplicationInfo.Version}";

    /// <summary>The window icon among the resources (the picture generator draws it).</summary>
    public static string WindowIconPath(Engine engine) => Path.Combine(engine.Resources.Root, "Icon", "TrimSlice.png");

    /// <summary>The per-user data folder of the operating system.</summary>
    public static string DefaultDataDirectory()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "TrimSlice");
    }

    /// <summary>
    /// The game's resources: the Resources folder beside the executable (wherever it is started from), or, in a
    /// macOS app bundle, Contents/Resources (files beside the executable in Contents/MacOS would break its signature).
    /// </summary>
    public static string ResourceFolder(string programFolder)
    {
        var beside = Path.Combine(programFolder, "Resources");
        if (Directory.Exists(beside)) return beside;
        var folder = new DirectoryInfo(Path.TrimEndingDirectorySeparator(programFolder));
        if (folder.Name == "MacOS" && folder.Parent is { Name: "Contents" } contents)
        {
            var bundled = Path.Combine(contents.FullName, "Resources");
            if (Directory.Exists(bundled)) return bundled;
        }
        return beside;
    }

    /// <summary>The preferences file in a data folder.</summary>
    public static string PreferencesFile(string dataDirectory) => Path.Combine(dataDirectory, "preferences.json");

    /// <summary>The player's options, which <c>--reset</c> keeps: it forgets progress, not how the player set the game up.</summary>
    public static readonly string[] KeptOnReset = [OptionManager.SoundKey, OptionManager.HapticKey];

    /// <summary>
    /// <c>--reset</c>, before the game reads its preferences: forgets every saved entry (both games' levels and XP,
    /// the pictures' progress, the game records) but the player's options, and says what it did on standard output;
    /// returns that sentence for the log.
    /// </summary>
    public static string ForgetSavedProgress(string dataDirectory)
    {
        var file = PreferencesFile(dataDirectory);
        string said;
        if (!File.Exists(file)) said = $"No saved progress to forget in {file}.";
        else
        {
            using var prefs = new PreferenceStore(file, null);
            said = ForgetProgress(prefs);
        }
        Console.WriteLine(said);
        return said;
    }

    /// <summary>Forgets every entry of <paramref name="prefs"/> but the options, writes it at once, and says what it did.</summary>
    public static string ForgetProgress(PreferenceStore prefs)
    {
        var kept = new List<(string Key, int Value)>();
        foreach (var key in KeptOnReset)
            if (prefs.HasKey(key)) kept.Add((key, prefs.GetInt(key)));
        prefs.DeleteAll();
        foreach (var (key, value) in kept) prefs.SetInt(key, value);
        prefs.Save();
        string where = prefs.FilePath ?? "memory";
        return kept.Count switch
        {
            0 => $"Forgot the saved progress in {where}; no options were set to keep.",
            _ => $"Forgot the saved progress in {where}; kept the {string.Join(" and ", kept.ConvertAll(k => $"{k.Key} ({(k.Value == 1 ? "on" : "off")})"))} option{(kept.Count == 1 ? "" : "s")}.",
        };
    }

    public static Engine CreateEngine(AppOptions options)
    {
        UISystem.ReadFacesAhead();
        string? forgot = options.Reset ? ForgetSavedProgress(options.DataDirectory) : null;
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = options.DataDirectory,
            ResourceRoot = ResourceFolder(AppContext.BaseDirectory),
            Seed = options.Seed,
            Headless = options.Headless,
        }).MakeCurrent();
        engine.Log.DebugEnabled = options.Verbose;
        engine.Log.Info($"{ProductName} {ApplicationInfo.Version} starting: scene {options.Scene}, {(options.Headless ? "headless" : "windowed")}, data in {options.DataDirectory}");
        if (forgot != null) engine.Log.Info(forgot);
        SceneCatalog.Settings = new SceneSettings { AlternatePictures = options.AlternatePictures, Pictures = OpenPictures(engine, options) };
        SceneCatalog.RegisterAll(engine);
        StartupWiring.Apply(engine);
        return engine;
    }

    /// <summary>Longest wait at start-up for the pictures folder when the run starts on it (before the first frame).</summary>
    private const int MyPicturesStartWaitMilliseconds = 3000;

    /// <summary>
    /// The player's pictures folder: the data folder's <c>pictures</c> (made on the first run, with a note saying
    /// what goes there) or the one <c>--pictures</c> names (never created). Read on a worker from now on.
    /// </summary>
    private static PictureFolder OpenPictures(Engine engine, AppOptions options)
    {
        var folder = new PictureFolder(options.PicturesDirectory ?? Path.Combine(options.DataDirectory, "pictures"), engine.Log);
        if (options.PicturesDirectory == null) folder.CreateWithReadme();
        if (options.MyPictures) engine.Prefs.SetInt(MyPictures.ModeKey, 1);
        // The first level's picture is decoded on the worker as soon as the folder is read.
        if (engine.Prefs.GetInt(MyPictures.ModeKey) == 1) folder.WarmIndex = Math.Max(1, engine.Prefs.GetInt(MyPictures.LevelKey, 1)) - 1;
        folder.StartScan();
        if (options.MyPictures) folder.WaitForScan(MyPicturesStartWaitMilliseconds);
        return folder;
    }
}
