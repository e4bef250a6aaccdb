using System.Globalization;
using Corvel;
using Corvel.Core;
using Corvel.UI;
using Platform.Tweening;
using Platform.UI;

namespace Tessaro.UI;

/// <summary>The in-game display: a header with the level that drops in, and the level's progress bar with its count.</summary>
public class Game : CanvasElement
{
    /// <summary>The header that carries the level label.</summary>
    public Base? holder;
    /// <summary>Carries the progress bar and its text.</summary>
    public Base? progress;
    public BaseText? levelText;
    public BaseText? progressText;
    /// <summary>The bar; its fill amount shows the progress.</summary>
    public UIImage? progressImage;
    /// <summary>This screen's tweens and sequences, one slot per call site, replayed at every showing instead of made anew.</summary>
    private static readonly TweenSlot[] Kept = TweenSlot.Row(4);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static Game() { }


    public override void Subscribe()
    {
        subscriptions.On(Events.GameStart, Show);
        subscriptions.On(Events.PreReset, Hide);
        subscriptions.On(Events.ProgressChanged, OnProgressChanged);
        subscriptions.On(Events.GameFinish, OnGameFinish);
    }

    protected override void OnStartShowing()
    {
        OnProgressChanged();
        Span<char> line = stackalloc char[24];
        line.TryWrite(CultureInfo.InvariantCulture, $"Level: {LevelsManager.GetLevel()}", out int written);
        levelText!.SetText(line[..written]);
        holder!.SetPositionY(500f);
        progress!.SetPositionY(-400f);
    }

    protected override void OnFinishShowing()
    {
        var h = holder!;
        h.Sequence(Kept[0], h.Reusing(Kept[1]).MoveY(0f, 0.4f).SetEase(Ease.OutBack));
    }

    private void OnProgressChanged()
    {
        int current = HPManager.GetCurrentProgress();
        int max = HPManager.GetMaxProgress();
        progressImage!.FillAmount = (float)current / max;
        // The finish's count-up changes the progress every frame: formatted into the stack, no string made.
        Span<char> line = stackalloc char[24];
        line.TryWrite(CultureInfo.InvariantCulture, $"{current}/{max}", out int written);
        progressText!.SetText(line[..written]);
    }

    private void OnGameFinish()
    {
        var p = progress!;
        p.Sequence(Kept[2], p.Reusing(Kept[3]).MoveY(-900f, 0.4f).SetEase(Ease.InOutSine));
    }
}
