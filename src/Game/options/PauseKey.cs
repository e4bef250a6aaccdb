/// <summary>
/// Pause for both games: the pause key or the window losing its focus stops game time and shows the small "Paused"
/// overlay; the same key or a tap (the overlay is a button that also answers the tap key) resumes. The overlay sits
/// above the play screens, so the resuming tap is its own and reaches no game.
/// </summary>
using Platform.Scene;
using Platform.UI;

public sealed class PauseKey : Behaviour
{
    /// <summary>Seconds the overlay takes to fade in.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>The overlay: a full-screen button with the "Paused" card; hidden while playing.</summary>
    public SceneObject? overlay;
    /// <summary>Graphics of the overlay faded in together.</summary>
    public UIGraphic[] fade = Array.Empty<UIGraphic>();

    private float savedScale = 1f;
    private float shownFor;
    private FadeGroup fadeGroup;

    public bool IsPaused { get; private set; }

    protected override void OnCreate()
    {
        fadeGroup = new FadeGroup(fade);
        overlay?.SetActive(false);
        var button = overlay?.GetComponent<Button>();
        if (button != null)
        {
            button.ClickOnTapKey = true;
            button.OnClick.AddListener(Resume);
        }
    }

    protected override void OnDestroy()
    {
        // A scene change while paused must not leave the next scene frozen.
        if (IsPaused) Engine.Clock.TimeScale = savedScale;
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.KeyPressed(GameKey.Pause))
        {
            if (IsPaused) Resume();
            else Pause();
        }
        if (!IsPaused || shownFor >= FadeSeconds) return;
        shownFor += Engine.Clock.UnscaledDeltaTime;
        float k = Math.Min(1f, shownFor / FadeSeconds);
        fadeGroup.Set(k);
    }

    protected override void OnFocusChanged(bool focus)
    {
        if (!focus) Pause();
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        savedScale = Engine.Clock.TimeScale;
        Engine.Clock.TimeScale = 0f;
        shownFor = 0f;
        fadeGroup.Set(0f);
        overlay?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Engine.Clock.TimeScale = savedScale;
        overlay?.SetActive(false);
    }
}
