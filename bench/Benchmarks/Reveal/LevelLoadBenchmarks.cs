using BenchmarkDotNet.Attributes;
using Content;
using Content.Reveal;
using Platform.Scene;

namespace Benchmarks.Reveal;

/// <summary>
/// Loading a level as moving to the next one does, in its own frame: scene 0 reloads, the previous level's objects
/// are destroyed, the controller samples an N x N picture and brings in its 50 x 50 blocks, and the first physics
/// step files them. Between loads the frames after a load run until it has finished (the next field's blocks copied
/// ahead of the kept templates, the cutter's halves made), as they do while a level is played, so each load takes
/// its blocks from the copies made ahead, as the game's do. The field alone is the controller and what it reads;
/// the whole scene is the game's own (scenery, presenter, cutter, interface), with no cut made.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[Config(typeof(CollectionsPerOperationColumn.Config))]
public class LevelLoadBenchmarks
{
    [Params(128, 512, 1024)]
    public int Size;

    [Params(false, true)]
    public bool WholeScene;

    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 1 }).MakeCurrent();
        engine.Resources.Register("Texs/tu1", RevealPictures.Opaque(Size, Size));
        engine.Prefs.SetInt("Level", 1);
        engine.Prefs.SetInt("LevelShow", 1);
        if (WholeScene)
        {
            SceneCatalog.Settings = new SceneSettings();
            SceneCatalog.RegisterAll(engine);
        }
        else engine.Scenes.Register(0, "field", static e => FieldOnly(e));
        engine.Boot(0);
        engine.Frame(1f / 60f);
    }

    /// <summary>The frames after the last load run until it has finished, as they do during play.</summary>
    [IterationSetup]
    public void FinishLastLoad()
    {
        for (int i = 0; i < 10_000 && (engine.Scenes.LoadFinishing || engine.CopiesOwed > 0); i++) engine.Frame(1f / 60f);
        if (engine.CopiesOwed > 0) throw new InvalidOperationException($"{engine.CopiesOwed} blocks were still owed after the frames of a load.");
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int LoadLevel()
    {
        engine.Scenes.Load(0);
        engine.Frame(1f / 60f);
        return GameManager.instance!.levelspawn.Count;
    }

    /// <summary>The objects the controller reads and nothing else, with the game's kept templates; returns the controller.</summary>
    internal static GameManager FieldOnly(Engine engine)
    {
        var pools = new SceneObject("Field").Transform;
        var game = new SceneObject("Game Manager").AddComponent<GameManager>();
        game.grassPool = SceneObject.Create("Grass Pool", pools).Transform;
        game.cabianPool = SceneObject.Create("Cabian Pool", pools).Transform;
        game.fellow = new SceneObject("Cut Fellow");
        game.camFellow = new SceneObject("Cam Fellow");
        game.cubeTemplate = RevealWorld.KeptGrassTemplate(engine, "Grass", RevealLayout.BlockDepth);
        game.cubeTemplate2 = game.cubeTemplate;
        return game;
    }
}
