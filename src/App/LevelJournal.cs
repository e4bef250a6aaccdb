using Content;
using Corvel.Core;
using Tessaro;
using Platform.Scene;
using RevealManager = global::GameManager;

namespace App;

/// <summary>
/// The log's story of a session: one line as each level starts and one as it ends, with the game, the level, how it
/// ended and how long it took. The runners call <see cref="AfterFrame"/> after every frame; it only compares a few
/// fields, and writes only when a level starts or ends.
/// </summary>
public sealed class LevelJournal : IDisposable
{
    private const string Reveal = "picture reveal";
    private const string Slice = "slicing";
    // Lines are formatted on the stack and written from there: a level's start and end cost no string.
    private const int LineRoom = 160;
    private static readonly System.Globalization.CultureInfo Invariant = System.Globalization.CultureInfo.InvariantCulture;

    private readonly Engine engine;
    private readonly Action onSliceStart;
    private readonly Action onSliceFinish;

    // The picture level being played: its manager (a new one per level, as the scene reloads), number and start.
    private RevealManager? revealSeen;
    private bool revealOpen;
    private int revealLevel;
    private double revealStarted;

    private bool sliceOpen;
    private int sliceLevel;
    private double sliceStarted;

    public LevelJournal(Engine engine)
    {
        this.engine = engine;
        onSliceStart = OnSliceStart;
        onSliceFinish = OnSliceFinish;
        Events.GameStart = Events.GameStart + onSliceStart;
        Events.GameFinish = Events.GameFinish + onSliceFinish;
    }

    /// <summary>Notes a picture level that started or ended in the frame just run, or a game left part-way.</summary>
    public void AfterFrame()
    {
        var manager = RevealManager.instance;
        if (revealOpen && manager != revealSeen) EndReveal("left unfinished after");
        if (manager != null && manager != revealSeen && manager.IsStarted)
        {
            revealSeen = manager;
            revealOpen = true;
            revealStarted = engine.Clock.RealTime;
            bool mine = manager.myPictures != null;
            revealLevel = engine.Prefs.GetInt(mine ? MyPictures.ShowKey : GameManager.StoredShowKey);
            int picture = engine.Prefs.GetInt(mine ? MyPictures.LevelKey : GameManager.StoredLevelKey);
            Span<char> line = stackalloc char[LineRoom];
            if (line.TryWrite(Invariant, $"Level start: {Reveal}, level {revealLevel} ({(mine ? "my picture" : "picture")} {picture}).", out int n))
                engine.Log.Info(line[..n]);
        }
        if (revealOpen && manager != null && manager == revealSeen && manager.IsWon) EndReveal("cleared in");

        if (sliceOpen && engine.Scenes.ActiveIndex != SceneCatalog.Slice) EndSlice("left unfinished after");
    }

    /// <summary>Ends the story: a level still being played when the game stops is written as stopped.</summary>
    public void Finish()
    {
        if (revealOpen) EndReveal("stopped unfinished after");
        if (sliceOpen) EndSlice("stopped unfinished after");
    }

    private void OnSliceStart()
    {
        if (sliceOpen) EndSlice("left unfinished after");
        sliceOpen = true;
        sliceLevel = LevelsManager.GetLevel();
        sliceStarted = engine.Clock.RealTime;
        Span<char> line = stackalloc char[LineRoom];
        if (line.TryWrite(Invariant, $"Level start: {Slice}, level {sliceLevel}{(LevelsManager.IsRandomLevel() ? " (random meshes)" : "")}.", out int n))
            engine.Log.Info(line[..n]);
    }

    private void OnSliceFinish()
    {
        if (sliceOpen) EndSlice("passed in");
    }

    /// <param name="result">How it ended, with the word before its time ("cleared in", "left unfinished after").</param>
    private void EndReveal(string result)
    {
        revealOpen = false;
        Span<char> line = stackalloc char[LineRoom];
        Span<char> seconds = stackalloc char[SecondsRoom];
        if (Seconds(engine.Clock.RealTime - revealStarted, seconds, out int s)
            && line.TryWrite(Invariant, $"Level end: {Reveal}, level {revealLevel}, {result} {seconds[..s]} s.", out int n))
            engine.Log.Info(line[..n]);
    }

    private void EndSlice(string result)
    {
        sliceOpen = false;
        Span<char> line = stackalloc char[LineRoom];
        Span<char> seconds = stackalloc char[SecondsRoom];
        if (Seconds(engine.Clock.RealTime - sliceStarted, seconds, out int s)
            && line.TryWrite(Invariant, $"Level end: {Slice}, level {sliceLevel}, {result} {seconds[..s]} s.", out int n))
            engine.Log.Info(line[..n]);
    }

    private const int SecondsRoom = 32;

    /// <summary>
    /// A level's time to a tenth of a second. Formatted by the number itself: a custom format passed through an
    /// interpolated line allocates on every level end, the number's own formatting does not.
    /// </summary>
    private static bool Seconds(double seconds, Span<char> into, out int written) => seconds.TryFormat(into, out written, "0.0", Invariant);

    public void Dispose()
    {
        Events.GameStart = Events.GameStart - onSliceStart;
        Events.GameFinish = Events.GameFinish - onSliceFinish;
    }
}
