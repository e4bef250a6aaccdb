/*
 * Writes each hook's name into one list in the order the hooks run, and opens the protected phase
 * methods, so a test can drive a phase and then check which hooks ran and how often.
 */
using Corvel.UI;

namespace Game.Tests.ui;

/// <summary>A screen element that notes its hooks and lets the test drive its phases.</summary>
public sealed class ProbeElement : CanvasElement
{
    public List<string> calls = new();

    public void DoShow() => Show();
    public void DoHide() => Hide();
    public void DoInstantShow() => InstantShow();
    public void DoInstantHide() => InstantHide();

    public override void Subscribe() => calls.Add("Subscribe");
    public override void Unsubscribe() => calls.Add("Unsubscribe");
    protected override void OnStartShowing() => calls.Add("StartShowing");
    protected override void OnFinishShowing() => calls.Add("FinishShowing");
    protected override void OnStartHiding() => calls.Add("StartHiding");
    protected override void OnFinishHiding() => calls.Add("FinishHiding");

    /// <summary>
    /// Matches the recorded spelling exactly: "StartShowing" counts, "OnStartShowing" gives 0.
    /// </summary>
    public int Count(string call) => calls.Count(c => c == call);
}
