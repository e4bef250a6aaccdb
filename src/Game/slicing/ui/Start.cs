using System.Globalization;
using Corvel;
using Corvel.Core;
using Corvel.UI;
using Platform.Tweening;

namespace Tessaro.UI;

/// <summary>The screen that waits for the first tap: logo, blinking prompt, and the row "xp: N · level: M".</summary>
public class Start : CanvasElement
{
    public Base? tapToStart;
    /// <summary>Carries the logo; slides in from above.</summary>
    public Base? logoHolder;
    /// <summary>Sits between the two labels of the info row.</summary>
    public Base? knob;
    /// <summary>Width reserved for <see cref="knob"/> in the info row, in layout units.</summary>
    public float knobWidth;
    public BaseText? levelText;
    /// <summary>The XP total's label (the game's "hp" names hold XP).</summary>
    public BaseText? hpText;

    /// <summary>The faintest the blinking prompts get: low enough to blink, high enough to read at every phase.</summary>
    public const float PromptLowAlpha = 0.4f;
    /// <summary>This screen's tweens and sequences, one slot per call site, replayed at every showing instead of made anew.</summary>
    private static readonly TweenSlot[] Kept = TweenSlot.Row(9);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static Start() { }


    public override void Subscribe()
    {
        subscriptions.On(Events.PreReset, Show);
        subscriptions.On(Events.GameStart, Hide);
    }

    /// <summary>
    /// Centres of the info row's pieces (XP label, knob, level label) of widths h, k and l, laid side by side
    /// without gaps and centred on x = 0.
    /// </summary>
    public static (float hp, float knob, float level) InfoRowCentres(float h, float k, float l)
    {
        float total = h + k + l;
        float hp = h / 2f - total / 2f;
        float kn = hp + h / 2f + k / 2f;
        float level = kn + k / 2f + l / 2f;
        return (hp, kn, level);
    }

    protected override void OnStartShowing()
    {
        var hp = hpText!;
        var level = levelText!;
        // Formatted on the stack: showing the screen at every level start makes no strings.
        Span<char> line = stackalloc char[32];
        line.TryWrite(CultureInfo.InvariantCulture, $"xp: {HPManager.GetHP()}", out int written);
        hp.SetText(line[..written]);
        line.TryWrite(CultureInfo.InvariantCulture, $"level: {LevelsManager.currentLevelIndex + 1}", out written);
        level.SetText(line[..written]);
        var (hx, kx, lx) = InfoRowCentres(hp.GetTextComponent().PreferredWidth, knobWidth, level.GetTextComponent().PreferredWidth);
        hp.SetPositionX(hx);
        knob!.SetPositionX(kx);
        level.SetPositionX(lx);

        var tap = tapToStart!;
        tap.SetFade(1f);
        tap.Sequence(Kept[0], tap.Reusing(Kept[1]).Fade(PromptLowAlpha, 1f).SetEase(Ease.InSine), tap.Reusing(Kept[2]).Fade(1f, 0.2f).SetEase(Ease.InSine)).SetLoops(-1, LoopType.Restart);

        var logo = logoHolder!;
        logo.SetPositionY(500f);
        logo.Sequence(Kept[3], logo.Reusing(Kept[4]).MoveY(-354f, 0.5f).SetEase(Ease.OutBack));
    }

    protected override void OnStartHiding()
    {
        var tap = tapToStart!;
        tap.KillSequences(false);
        tap.Sequence(Kept[5], tap.Reusing(Kept[6]).Fade(0f, 0.2f).SetEase(Ease.InSine));

        var logo = logoHolder!;
        logo.KillSequences(false);
        logo.Sequence(Kept[7], logo.Reusing(Kept[8]).MoveY(500f, 0.3f).SetEase(Ease.OutBack));
    }
}
