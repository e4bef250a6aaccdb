using System.Globalization;
using Corvel;
using Corvel.Core;
using Corvel.UI;
using Platform.Tweening;

namespace Tessaro.UI;

/// <summary>
/// The end of a level: dims the game, shows the level-passed message and the XP total, asks for the XP count-up,
/// then blinks a replay prompt; the first tap after the count-up asks for the splash.
/// </summary>
public class Finish : CanvasElement
{
    /// <summary>Full-screen graphic behind the message, faded to partial opacity.</summary>
    public Base? background;
    public Base? passedText;
    /// <summary>The XP total's label, counted up at the end of a level (the game's "hp" names hold XP).</summary>
    public BaseText? hpText;
    public Base? tapToReplay;

    private bool isHpFilled;
    /// <summary>This screen's tweens and sequences, one slot per call site, replayed at every showing instead of made anew.</summary>
    private static readonly TweenSlot[] Kept = TweenSlot.Row(10);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static Finish() { }


    private static readonly Action RequestHpFill = static () => Events.RequestHpFill.Call();

    public override void Subscribe()
    {
        subscriptions.On(Events.GameFinish, Show);
        subscriptions.On(Events.PreReset, Hide);
        subscriptions.On(Events.HpChanged, UpdateHpText);
        subscriptions.On(Events.HpFilled, OnHpFilled);
        subscriptions.On(Events.PointerUp, OnPointerUp);
    }

    protected override void OnStartShowing()
    {
        background!.SetFade(0f);
        passedText!.SetFade(0f);
        hpText!.SetFade(0f);
        tapToReplay!.SetFade(0f);
    }

    protected override void OnFinishShowing()
    {
        ShowBackground();
        ShowPassedText();
        ShowHP();
    }

    private void ShowBackground()
    {
        var b = background!;
        b.Sequence(Kept[0], b.Reusing(Kept[1]).Fade(0.4f, 0.2f).SetEase(Ease.InSine), b.OnFinish(Kept[2], RequestHpFill));
    }

    private void ShowPassedText()
    {
        var p = passedText!;
        p.Sequence(Kept[3], p.Reusing(Kept[4]).Fade(1f, 0.2f).SetEase(Ease.InSine));
    }

    private void ShowHP()
    {
        UpdateHpText();
        var h = hpText!;
        h.Sequence(Kept[5], h.Reusing(Kept[6]).Fade(1f, 0.2f).SetEase(Ease.InSine));
    }

    /// <summary>Runs every frame of the count-up, so it formats into the stack instead of making a string.</summary>
    private void UpdateHpText()
    {
        Span<char> line = stackalloc char[32];
        line.TryWrite(CultureInfo.InvariantCulture, $"XP: {HPManager.GetHP()}", out int written);
        hpText!.SetText(line[..written]);
    }

    private void ShowTapToReplay()
    {
        var t = tapToReplay!;
        t.Sequence(Kept[7], t.Reusing(Kept[8]).Fade(1f, 0.2f).SetEase(Ease.InSine), t.Reusing(Kept[9]).Fade(Start.PromptLowAlpha, 1f).SetEase(Ease.InSine)).SetLoops(-1, LoopType.Restart);
    }

    private void OnHpFilled()
    {
        isHpFilled = true;
        ShowTapToReplay();
    }

    private void OnPointerUp()
    {
        if (!isHpFilled) return;
        isHpFilled = false;
        Events.RequestSplash.Call();
    }
}
