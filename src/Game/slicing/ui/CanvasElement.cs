using Corvel.Core;
using Platform.Scene;

namespace Corvel.UI;

/// <summary>
/// Base of every screen: shows and hides itself, at once or over a timed phase that counts real time, with hooks
/// around both transitions. States: hidden (inactive), showing, shown, hiding. A screen connects its handlers to
/// the named events in <see cref="Subscribe"/>, which <see cref="CanvasManager"/> calls once at creation.
/// </summary>
public class CanvasElement : Base
{
    /// <summary>Seconds from the start of <see cref="Show"/> to <see cref="OnFinishShowing"/>.</summary>
    public float showTime;
    /// <summary>Seconds from the start of <see cref="Hide"/> to <see cref="OnFinishHiding"/> and deactivation.</summary>
    public float hideTime;

    protected internal Routine? showRoutine;
    protected internal Routine? hideRoutine;

    // Made with the element, so its first show and hide allocate nothing.
    private readonly Action finishShowing;
    private readonly Action finishHiding;
    // Each phase's routine is made once and started again at every show and hide.
    private readonly DelaySlot showPhase = new();
    private readonly DelaySlot hidePhase = new();

    /// <summary>What <see cref="Subscribe"/> added, so <see cref="Unsubscribe"/> removes exactly that.</summary>
    protected readonly Subscriptions subscriptions = new();

    public CanvasElement()
    {
        finishShowing = OnFinishShowing;
        finishHiding = FinishHiding;
    }

    /// <summary>Adds the screen's handlers to the named events, through <see cref="subscriptions"/>.</summary>
    public virtual void Subscribe() { }
    /// <summary>Removes what <see cref="Subscribe"/> added.</summary>
    public virtual void Unsubscribe() => subscriptions.RemoveAll();
    protected virtual void OnStartShowing() { }
    protected virtual void OnFinishShowing() { }
    protected virtual void OnStartHiding() { }
    protected virtual void OnFinishHiding() { }

    /// <summary>Activates the screen and starts its showing phase, cutting off any phase in progress.</summary>
    protected void Show()
    {
        StopPhases();
        Activate();
        OnStartShowing();
        showRoutine = DelayAction(showPhase, showTime, finishShowing, true);
    }

    protected void InstantShow()
    {
        StopPhases();
        Activate();
        OnStartShowing();
        OnFinishShowing();
    }

    /// <summary>Starts the hiding phase of an active screen; a hidden one ignores it.</summary>
    protected void Hide()
    {
        if (!SceneObject.ActiveSelf) return;
        StopPhases();
        OnStartHiding();
        hideRoutine = DelayAction(hidePhase, hideTime, finishHiding, true);
    }

    protected void InstantHide()
    {
        if (!SceneObject.ActiveSelf) return;
        StopPhases();
        OnStartHiding();
        FinishHiding();
    }

    private void FinishHiding()
    {
        OnFinishHiding();
        Deactivate();
    }

    private void StopPhases()
    {
        StopShowRoutine();
        StopHideRoutine();
    }

    private void StopShowRoutine()
    {
        if (showRoutine == null) return;
        StopRoutine(showRoutine);
        showRoutine = null;
    }

    private void StopHideRoutine()
    {
        if (hideRoutine == null) return;
        StopRoutine(hideRoutine);
        hideRoutine = null;
    }
}
