using Content;
using Corvel.Core;
using Tessaro;
using Platform.Scene;

namespace App.Soak;

/// <summary>
/// Behind the hidden <c>--soak-report</c> option: at every level start, one line on standard output with the level,
/// the live scene objects and the managed memory after a full collection, so a long run can show that nothing piles
/// up from level to level. A picture-reveal level starts when scene 0 is announced (before its field is planted), a
/// slicing level after its reset.
/// </summary>
internal sealed class SoakReport : IDisposable
{
    /// <summary>Every line of the report starts with this.</summary>
    public const string Prefix = "soak:";

    private readonly Engine engine;
    private readonly TextWriter output;
    private readonly Action onPostReset;
    private int starts;

    public SoakReport(Engine engine, TextWriter output)
    {
        this.engine = engine;
        this.output = output;
        onPostReset = OnPostReset;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        // Subscribed before any scene object, so it is raised after theirs: the level is fully reset when measured.
        Events.PostReset = Events.PostReset + onPostReset;
    }

    /// <summary>Level starts reported so far.</summary>
    public int Starts => starts;

    private void OnSceneLoaded(int index, string name)
    {
        if (index == SceneCatalog.Reveal) Report("reveal", engine.Prefs.GetInt(GameManager.StoredShowKey));
    }

    private void OnPostReset()
    {
        if (engine.Scenes.ActiveIndex == SceneCatalog.Slice) Report("slice", LevelsManager.GetLevel());
    }

    private void Report(string game, int level)
    {
        starts++;
        long memory = GC.GetTotalMemory(true);
        output.WriteLine($"{Prefix} start={starts} game={game} level={level} frame={engine.Clock.FrameCount} objects={engine.ObjectCount} memory={memory}");
        output.Flush();
    }

    public void Dispose()
    {
        engine.Scenes.SceneLoaded -= OnSceneLoaded;
        Events.PostReset = Events.PostReset - onPostReset;
        output.WriteLine($"{Prefix} end starts={starts} frame={engine.Clock.FrameCount} objects={engine.ObjectCount} memory={GC.GetTotalMemory(true)}");
        output.Flush();
    }
}
