using Corvel;
using Corvel.Core;
using Platform.Scene;
using Platform.Tweening;

namespace Tessaro;

/// <summary>
/// Its "HP" names hold experience points (XP).
/// The level's progress (grows with every cut, more for an even one) and the lasting XP total, into which the
/// progress is poured when a level ends.
/// </summary>
public sealed class HPManager : Base
{
    private readonly Subscriptions subscriptions = new();

    public const int XpForSlicedObject = 50;
    public const string XpKey = "xp";

    public static int currentProgress;
    public static int maxProgress;

    /// <summary>The stored total; a negative one (a damaged or hand-edited file) reads as none.</summary>
    public static int GetHP() => Math.Max(0, Engine.Current.Prefs.GetInt(XpKey, 0));

    public static void SetHP(int value)
    {
        Engine.Current.Prefs.SetInt(XpKey, value);
        Events.HpChanged.Call();
    }

    public static int GetCurrentProgress() => currentProgress;

    public static int GetMaxProgress() => maxProgress;

    public static void SetProgress(int value)
    {
        currentProgress = value;
        Events.ProgressChanged.Call();
    }

    /// <summary>Adds the progress of a cut whose evenness is <paramref name="value"/> (0 to 1).</summary>
    public static void IncreaseProgress(float value) => SetProgress((int)(value * XpForSlicedObject) + currentProgress);

    protected override void OnCreate()
    {
        subscriptions.On(Events.PostReset, OnPostReset);
        subscriptions.On(Events.RequestHpFill, OnRequestHpFill);
    }

    protected override void OnDestroy()
    {
        subscriptions.RemoveAll();
    }

    public void OnPostReset()
    {
        // No ProgressChanged: the display refreshes itself when it is shown.
        currentProgress = 0;
        maxProgress = LevelsManager.GetMeshesCountOnLevel() * XpForSlicedObject;
    }

    private static readonly Action RaiseHpFilled = static () => Events.HpFilled.Call();
    private readonly Action<float> pour;

    // The pour's setter is made with the object, so a level's first pour allocates nothing.
    public HPManager() => pour = Pour;
    private int pourProgress, pourHp;

    /// <summary>The pour's sequence, pauses, tween and callback, one slot per call site, replayed every level.</summary>
    private static readonly TweenSlot[] Kept = TweenSlot.Row(5);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static HPManager() { }

    private Tween PourTween()
    {
        Engine.Tweens.Reuse(Kept[2]);
        return Engine.Tweens.To(0f, 1f, pour, 1f);
    }

    public void OnRequestHpFill()
    {
        pourProgress = currentProgress;
        pourHp = GetHP();
        Sequence(Kept[0],
            Delay(Kept[1], 0.5f),
            PourTween(),
            Delay(Kept[3], 0.5f),
            OnFinish(Kept[4], RaiseHpFilled));
    }

    /// <summary>Moves the share <paramref name="v"/> of the progress taken at the request into the XP total.</summary>
    private void Pour(float v)
    {
        int p = pourProgress;
        int a = (int)Mathx.Lerp(0f, p, v);
        SetProgress(p - a);
        // A total already at the top stays there instead of wrapping round to a negative one.
        SetHP((int)Math.Min(int.MaxValue, (long)pourHp + a));
    }
}
