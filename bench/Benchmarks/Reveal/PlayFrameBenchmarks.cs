using BenchmarkDotNet.Attributes;
using Content;
using Platform.Scene;

namespace Benchmarks.Reveal;

/// <summary>
/// One headless frame of play in the full scene 0 with a 50 x 70 field (3,500 blocks, each with its collider and its
/// repeating delayed call): the finger holds the joystick and swings the blade left and right along the bottom of
/// the steering box, below the grass, so no frame cuts.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    private Engine engine = null!;
    private Vector2 basePoint;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 1 }).MakeCurrent();
        engine.Resources.Register("Texs/tu1", RevealPictures.Opaque(250, 350));
        engine.Prefs.SetInt("Level", 1);
        engine.Prefs.SetInt("LevelShow", 1);
        SceneCatalog.Settings = new SceneSettings();
        SceneCatalog.RegisterAll(engine);
        engine.Boot(SceneCatalog.Reveal);
        basePoint = new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.2f);
        // The first touch starts the level; the opening tour ends before steering is allowed.
        for (int i = 0; i < 300; i++) Step(Vector2.Zero);
        if (GameManager.instance is not { } game || game.levelspawn.Count != 3500 || game.cutFellowManager?.canCut != true)
            throw new InvalidOperationException("The level did not reach play with a full field.");
        for (int i = 0; i < 240; i++) Frame();
        if (game.levelspawn.Count != 3500) throw new InvalidOperationException("The blade touched the grass.");
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Two seconds right, two seconds left: the blade crosses the box along its bottom.
        float side = (frame++ / 120) % 2 == 0 ? 1f : -1f;
        Step(new Vector2(side * 200f, 0f));
    }

    private void Step(Vector2 offset)
    {
        engine.Input.Feed(true, basePoint + offset, default);
        engine.Frame(1f / 60f);
    }
}
