using Content;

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

    /// <summary>Deletes the stored preferences (<c>--reset</c>); a file that cannot go is reported and kept.</summary>
    public static void ForgetSavedProgress(string dataDirectory)
    {
        var prefs = PreferencesFile(dataDirectory);
        try { if (File.Exists(prefs)) File.Delete(prefs); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot forget saved progress in {prefs}: {e.Message}");
        }
    }

    public static Engine CreateEngine(AppOptions options)
    {
        if (options.Reset) ForgetSavedProgress(options.DataDirectory);
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = options.DataDirectory,
            ResourceRoot = ResourceFolder(AppContext.BaseDirectory),
            Seed = options.Seed,
            Headless = options.Headless,
        }).MakeCurrent();
        engine.Log.Info($"{ProductName} {ApplicationInfo.Version} starting: scene {options.Scene}, {(options.Headless ? "headless" : "windowed")}, data in {options.DataDirectory}");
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
