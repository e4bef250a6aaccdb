using Corvel.Core;
using Platform.Scene;

namespace Tessaro;

/// <summary>The slicing game's play controller: resets a level, starts it on the first release, finishes it on request.</summary>
public sealed class GameManager : Behaviour
{
    private readonly Subscriptions subscriptions = new();

    /// <summary>True from the start of a level until the next reset; after a finish it stays true, so taps start nothing.</summary>
    public static bool isGameStarted;

    protected override void OnCreate()
    {
        subscriptions.On(Events.SceneLoaded, Reset);
        subscriptions.On(Events.PointerUp, OnPointerUp);
        subscriptions.On(Events.RequestFinish, OnRequestFinish);
        subscriptions.On(Events.RequestReset, Reset);
    }

    protected override void OnDestroy()
    {
        subscriptions.RemoveAll();
    }

    public void OnPointerUp()
    {
        if (!isGameStarted) StartGame();
    }

    public void StartGame()
    {
        // Set before raising, so a release raised from inside a start handler cannot start the level twice.
        isGameStarted = true;
        Events.GameStart.Call();
    }

    public void Reset()
    {
        isGameStarted = false;
        Events.PreReset.Call();
        Events.PostReset.Call();
    }

    public void OnRequestFinish() => FinishGame();

    public void FinishGame() => Events.GameFinish.Call();
}
