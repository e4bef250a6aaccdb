using BenchmarkDotNet.Attributes;
using Content.Reveal;
using Platform.Scene;

namespace Benchmarks.Reveal;

/// <summary>
/// Loading a level as moving to the next one does: scene 0 reloads, the previous field is destroyed, the controller
/// samples an N x N picture and spawns its 50 x 50 blocks (pools, templates and the objects the controller reads;
/// nothing else), and the first physics step files them.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CollectionsPerOperationColumn.Config))]
public class LevelLoadBenchmarks
{
    [Params(128, 512, 1024)]
    public int Size;

    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 1 }).MakeCurrent();
        engine.Resources.Register("Texs/tu1", RevealPictures.Opaque(Size, Size));
        engine.Prefs.SetInt("Level", 1);
        engine.Prefs.SetInt("LevelShow", 1);
        engine.Scenes.Register(0, "field", static _ => FieldOnly());
        engine.Boot(0);
        engine.Frame(1f / 60f);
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

    /// <summary>The objects the controller reads and nothing else; returns the controller.</summary>
    internal static GameManager FieldOnly()
    {
        var pools = new SceneObject("Field").Transform;
        var game = new SceneObject("Game Manager").AddComponent<GameManager>();
        game.grassPool = SceneObject.Create("Grass Pool", pools).Transform;
        game.cabianPool = SceneObject.Create("Cabian Pool", pools).Transform;
        game.fellow = new SceneObject("Cut Fellow");
        game.camFellow = new SceneObject("Cam Fellow");
        game.cubeTemplate = RevealWorld.GrassTemplate("Grass", RevealLayout.BlockDepth);
        game.cubeTemplate2 = game.cubeTemplate;
        return game;
    }
}
