using Content;

namespace App;

/// <summary>Creates the engine the way every host (headless, desktop, tests) runs it.</summary>
public static class GameHost
{
    public const string ProductName = "Trim & Slice";

    /// <summary>The per-user data folder of the operating system.</summary>
    public static string DefaultDataDirectory()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "TrimSlice");
    }

    public static Engine CreateEngine(AppOptions options)
    {
        if (options.Reset)
        {
            var prefs = Path.Combine(options.DataDirectory, "preferences.json");
            try { if (File.Exists(prefs)) File.Delete(prefs); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot forget saved progress in {prefs}: {e.Message}");
            }
        }
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = options.DataDirectory,
            Seed = options.Seed,
            Headless = options.Headless,
        }).MakeCurrent();
        engine.Log.Info($"{ProductName} starting: scene {options.Scene}, {(options.Headless ? "headless" : "windowed")}, data in {options.DataDirectory}");
        SceneCatalog.Settings = new SceneSettings { AlternatePictures = options.AlternatePictures };
        SceneCatalog.RegisterAll(engine);
        StartupWiring.Apply(engine);
        return engine;
    }
}
