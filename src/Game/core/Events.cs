namespace Corvel.Core;

/// <summary>
/// The slicing game's named events, process-wide. Subscribing returns the same event, so
/// <c>Events.X += handler</c> never replaces one; the fields follow the order of the wiring from raisers to subscribers.
/// </summary>
public static class Events
{
    public static Event ApplicationPaused = new(nameof(ApplicationPaused));
    public static Event ApplicationResumed = new(nameof(ApplicationResumed));
    public static Event SceneLoaded = new(nameof(SceneLoaded));
    /// <summary>A cut was applied: the shares of the lower (left) and upper (right) half in percent.</summary>
    public static Event<int, int> SuccessfulSlice = new(nameof(SuccessfulSlice));
    public static Event PreReset = new(nameof(PreReset));
    public static Event PostReset = new(nameof(PostReset));
    public static Event GameStart = new(nameof(GameStart));
    public static Event GameFinish = new(nameof(GameFinish));
    public static Event RequestFinish = new(nameof(RequestFinish));
    public static Event RequestReset = new(nameof(RequestReset));
    public static Event RequestSplash = new(nameof(RequestSplash));
    public static Event PointerDown = new(nameof(PointerDown));
    public static Event PointerUp = new(nameof(PointerUp));
    public static Event ProgressChanged = new(nameof(ProgressChanged));
    public static Event RequestHpFill = new(nameof(RequestHpFill));
    public static Event HpFilled = new(nameof(HpFilled));
    public static Event HpChanged = new(nameof(HpChanged));
}
