namespace Platform.Tweening;

/// <summary>Typewriter tweens of text.</summary>
public static class TextTweens
{
    /// <summary>Writes <paramref name="endText"/> in over the duration, one character at a time; rich-text tags appear whole.</summary>
    public static Tweener ToText(this TweenService tweens, Action<string> setter, string endText, float duration)
    {
        var t = tweens.SpawnTweener<TextTweener>();
        t.Setup(ValueAccess<string>.Of(null, setter), endText, duration);
        return t;
    }

    /// <summary>Writes <paramref name="endText"/> into <paramref name="target"/> over the duration.</summary>
    public static Tweener ToText(this TweenService tweens, object target, Action<object, string> setter, string endText, float duration)
    {
        var t = tweens.SpawnTweener<TextTweener>();
        t.Setup(ValueAccess<string>.On(target, null, setter), endText, duration);
        return t;
    }
}
