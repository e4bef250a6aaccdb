using System.Globalization;
using Corvel.Core;
using Corvel.UI;
using Platform.Scene;
using Platform.Tweening;

namespace Tessaro.UI;

/// <summary>The name misspells "percentage". After every cut: a word judging how evenly the mesh was halved, with the two shares below it.</summary>
public class SlicePercantage : CanvasElement
{
    /// <summary>The two-line rating label.</summary>
    public BaseText? text;
    /// <summary>Words for a nearly even cut (shares at most 4 apart).</summary>
    public string[] awesome = { "AWESOME", "BEAUTIFUL", "STUNNING", "CRAZY" };
    /// <summary>Words for a fair cut (5 to 14 apart).</summary>
    public string[] notBad = { "NOT BAD", "GOOD", "LIKE " };
    /// <summary>Words for an uneven cut (15 or more apart).</summary>
    public string[] bad = { "TRY MORE", "NOT GOOD", "UPS.." };
    /// <summary>This screen's tweens and sequences, one slot per call site, replayed at every showing instead of made anew.</summary>
    private static readonly TweenSlot[] Kept = TweenSlot.Row(4, ways: 2);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static SlicePercantage() { }


    public override void Subscribe()
    {
        subscriptions.On(Events.GameStart, Show);
        subscriptions.On(Events.GameFinish, Hide);
        subscriptions.On(Events.SuccessfulSlice, OnSuccessfulCut);
    }

    protected override void OnStartShowing() => text!.SetFade(0f);

    private void OnSuccessfulCut(int left, int right)
    {
        int delta = Math.Abs(left - right);
        var t = text!;
        string word = GetImpression(delta);
        // Formatted into the stack: a word too long for it (content can set any) takes the allocating way.
        Span<char> line = stackalloc char[64];
        if (line.TryWrite(CultureInfo.InvariantCulture, $"{word}\n{left}/{right}", out int written)) t.SetText(line[..written]);
        else t.SetText(string.Format(CultureInfo.InvariantCulture, "{0}\n{1}/{2}", word, left, right));
        // A rating still playing keeps running beside the new one.
        t.Sequence(Kept[0], t.Reusing(Kept[1]).Fade(1f, 0.2f).SetEase(Ease.InSine), t.Delay(Kept[3], 1f), t.Reusing(Kept[2]).Fade(0f, 0.3f).SetEase(Ease.InSine));
    }

    /// <summary>A word for a cut whose shares are <paramref name="delta"/> points apart, picked at random from its list.</summary>
    public virtual string GetImpression(int delta)
    {
        var words = delta <= 4 ? awesome : delta <= 14 ? notBad : bad;
        return words[Engine.Random.Range(0, words.Length)];
    }
}
