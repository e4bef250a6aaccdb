using Platform.Scene;
using Platform.Tweening;

namespace Corvel.Core;

/// <summary>The tweening service's start-up settings, and pausing all tweens with the application.</summary>
[AutoLoadOrder(3)]
public sealed class TweenManager : IAutoLoadable
{
    internal static void AutoLoad()
    {
        Subscribe();
        InitializeTweening();
    }

    private static void Subscribe()
    {
        // A new run in the same process (tests boot many) must not stack a second copy of the handlers.
        Events.ApplicationResumed = Events.ApplicationResumed - OnApplicationResumed;
        Events.ApplicationPaused = Events.ApplicationPaused - OnApplicationPaused;
        Events.ApplicationResumed = Events.ApplicationResumed + OnApplicationResumed;
        Events.ApplicationPaused = Events.ApplicationPaused + OnApplicationPaused;
    }

    private static void InitializeTweening()
    {
        var tweens = Engine.Current.Tweens;
        tweens.Init(recycleAllByDefault: false, useSafeMode: false, LogBehaviour.ErrorsOnly);
        tweens.SetTweensCapacity(500, 100);
        tweens.DefaultEaseType = Ease.Linear;
        tweens.DefaultTimeScaleIndependent = false;
        tweens.UseSafeMode = false;
    }

    public static void OnApplicationPaused() => Engine.Current.Tweens.PauseAll();

    public static void OnApplicationResumed() => Engine.Current.Tweens.PlayAll();
}
