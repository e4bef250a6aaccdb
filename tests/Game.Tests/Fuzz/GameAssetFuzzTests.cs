/*
 * Feeds randomly damaged copies of the shipped levels and analytics settings to a real engine.
 * Each case writes both damaged files into a temporary resource root and opens an engine on it.
 * One property only loads the two assets; the other boots the slicing scene and taps through 600
 * frames. The root is shared by the cases of a test, so each case overwrites the files of the one
 * before.
 */
using Content;
using Content.Slicing;
using Corvel.Core;
using FsCheck.Xunit;
using Game.Tests.Core;
using Ostrel.Kest.Internal;
using Platform.Tests.Fuzz;
using Tessaro;
using Platform.Logging;
using Platform.Scene;

namespace Game.Tests.Fuzz;

/// <summary>
/// The shipped levels asset and analytics settings, damaged at random: reading them never throws, and the slicing
/// scene built on them boots and plays its first level through taps without an exception.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class GameAssetFuzzTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
    private static readonly byte[] Levels = File.ReadAllBytes(Path.Combine(Shipped, "Slicing", "Levels.json"));
    private static readonly byte[] Settings = File.ReadAllBytes(Path.Combine(Shipped, "Kest", "Settings.json"));

    private readonly string root = Path.Combine(Path.GetTempPath(), "trimslice-fuzz-" + Guid.NewGuid().ToString("N"));

    public GameAssetFuzzTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Slicing"));
        Directory.CreateDirectory(Path.Combine(root, "Kest"));
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Both files are written before the engine is created on the folder, so a load can only see
    /// this case's bytes. The caller disposes the engine.
    /// </summary>
    private Engine NewEngine(byte[] levels, byte[] settings)
    {
        File.WriteAllBytes(Path.Combine(root, "Slicing", "Levels.json"), levels);
        File.WriteAllBytes(Path.Combine(root, "Kest", "Settings.json"), settings);
        return new Engine(new EngineOptions { Seed = 5, ResourceRoot = root }).MakeCurrent();
    }

    [Property(MaxTest = 600)]
    public void Damaged_levels_and_settings_never_throw_out_of_the_loader(int[] levelEdits, int[] settingsEdits, byte[] noise)
    {
        using var engine = NewEngine(Mutations.Apply(Levels, levelEdits, noise), Mutations.Apply(Settings, settingsEdits, noise));
        SlicingMeshes.RegisterAll(engine);

        var levels = engine.Resources.Load<LevelsSettings>(SliceScene.LevelsPath);
        var settings = KestSettings.Load();

        // Null is an accepted answer for a file too damaged to read; an asset that does load must
        // still carry the path it was asked for.
        if (levels != null) Assert.Equal(SliceScene.LevelsPath, levels.ResourcePath);
        if (settings != null) Assert.Equal(KestSettings.SETTING_RESOURCES_PATH, settings.ResourcePath);
    }

    [Property(MaxTest = 80)]
    public void The_slicing_scene_boots_and_plays_on_damaged_levels_and_settings(int[] levelEdits, int[] settingsEdits, byte[] noise)
    {
        var engine = NewEngine(Mutations.Apply(Levels, levelEdits, noise), Mutations.Apply(Settings, settingsEdits, noise));
        var heard = new List<LogRecord>();
        // Subscribed before Boot, so that records written while the scene is built are heard too.
        engine.Log.Written += heard.Add;
        try
        {
            SceneCatalog.RegisterAll(engine);
            engine.StartupHook = static _ => AutoLoader.LoadAutoLoadableObjects();
            engine.Boot(SceneCatalog.Slice);
            var middle = new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.4f);
            // Taps every half second: the first starts the level, the others strike or tap through the finish.
            for (int frame = 0; frame < 600; frame++)
            {
                // The pointer is down for frames 0 to 2 of every 30, which makes 20 taps in the 10
                // seconds played.
                engine.Input.Feed(frame % 30 < 3, middle, default);
                engine.Frame(1f / 60f);
            }
            // Catches exceptions that were logged rather than thrown out of Boot or Frame.
            Assert.DoesNotContain(heard, r => r.Level == LogLevel.Exception);
        }
        finally
        {
            // Iterates over a copy, since destroying roots may change the engine's own collection.
            var roots = new List<SceneObject>(engine.Roots);
            foreach (var r in roots) engine.DestroyNow(r);
            // These statics outlive the engine; left alone, the next random case would start in
            // the middle of this one's game.
            Tessaro.GameManager.isGameStarted = false;
            LevelsManager.s_levels = Array.Empty<LevelInfo>();
            LevelsManager.currentLevelIndex = 0;
            LevelsManager.nextMeshIndex = 0;
            engine.Dispose();
        }
    }
}
