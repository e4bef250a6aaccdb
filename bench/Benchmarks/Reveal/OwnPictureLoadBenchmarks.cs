using BenchmarkDotNet.Attributes;
using Content.Reveal;
using Platform.Tests.Support;
using Platform.Assets;
using Platform.Scene;

namespace Benchmarks.Reveal;

/// <summary>
/// A level of the player's own pictures, from the file to the field: a 4000 x 3000 photo (JPEG) and a 1024 x 1024
/// PNG in the pictures folder. Cold, the level's frame reads, checks, decodes, scales down, samples and spawns
/// (as when a level's picture was not decoded ahead); prepared, the worker decoded and scaled it during the previous
/// level, as the game does, and the frame only samples and spawns.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class OwnPictureLoadBenchmarks
{
    [Params("photo 4000x3000.jpg", "drawing 1024x1024.png")]
    public string Picture = "";

    [Params(false, true)]
    public bool Prepared;

    private string folderPath = "";
    private PictureFolder folder = null!;
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        folderPath = Path.Combine(Path.GetTempPath(), "trimslice-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folderPath);
        File.WriteAllBytes(Path.Combine(folderPath, Picture), Picture.EndsWith(".jpg", StringComparison.Ordinal)
            ? TestPictures.Jpeg(4000, 3000)
            : TestPictures.Png(1024, 1024, silhouette: true));
        engine = new Engine(new EngineOptions { Seed = 1 }).MakeCurrent();
        folder = new PictureFolder(folderPath, engine.Log);
        folder.StartScan();
        if (!folder.WaitForScan(30_000) || folder.Count != 1) throw new InvalidOperationException("the picture folder was not read");
        engine.Prefs.SetInt(MyPictures.LevelKey, 1);
        engine.Prefs.SetInt(MyPictures.ShowKey, 1);
        engine.Scenes.Register(0, "field", e => LevelLoadBenchmarks.FieldOnly(e).myPictures = folder);
        engine.Boot(0);
        engine.Frame(1f / 60f);
    }

    [IterationSetup]
    public void BeforeLoad()
    {
        folder.DropPrepared();
        if (Prepared) folder.Prefetch(0).Wait();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Directory.Delete(folderPath, true);
    }

    [Benchmark]
    public int LoadLevel()
    {
        engine.Scenes.Load(0);
        engine.Frame(1f / 60f);
        return GameManager.instance!.levelspawn.Count;
    }
}
