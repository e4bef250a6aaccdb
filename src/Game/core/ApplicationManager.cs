using Platform.Scene;

namespace Corvel.Core;

/// <summary>Creates the one lifecycle relay of the run.</summary>
[AutoLoadOrder(2)]
public sealed class ApplicationManagerLoader : IAutoLoadable
{
    internal static void AutoLoad()
    {
        var o = new SceneObject(nameof(ApplicationManager));
        o.AddComponent<ApplicationManager>();
    }
}

/// <summary>Turns scene loads, focus and pause changes into the named events; survives scene loads.</summary>
public sealed class ApplicationManager : Behaviour
{
    /// <summary>When true, leaving the application also stops game time and returning restarts it.</summary>
    public bool isNeedToChangeTimeScale;

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossLoads();
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(int scene, string mode) => Events.SceneLoaded.Call();

    protected override void OnFocusChanged(bool focus)
    {
        if (!focus)
        {
            if (isNeedToChangeTimeScale) Engine.Clock.TimeScale = 0f;
            Events.ApplicationPaused.Call();
        }
        else
        {
            if (isNeedToChangeTimeScale) Engine.Clock.TimeScale = 1f;
            Events.ApplicationResumed.Call();
        }
    }

    protected override void OnPauseChanged(bool pause)
    {
        if (pause)
        {
            if (isNeedToChangeTimeScale) Engine.Clock.TimeScale = 0f;
            Events.ApplicationPaused.Call();
        }
        else
        {
            if (isNeedToChangeTimeScale) Engine.Clock.TimeScale = 1f;
            Events.ApplicationResumed.Call();
        }
    }
}
