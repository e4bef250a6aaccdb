namespace Platform.Tweening;

/// <summary>Fluent configuration of tweens and sequences; each call returns the tween it was given.</summary>
/// <remarks>Callbacks replace any earlier callback of the same kind. Set delay and loops before putting a tween into a sequence.</remarks>
public static class TweenSettings
{
    /// <summary>Gives the tween a text id for Kill(id), Pause(id) and Play(id).</summary>
    public static T SetId<T>(this T tween, string? id) where T : Tween
    {
        tween.StringId = id;
        return tween;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before the first play.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.EnsureTimingEditable();
        tween.delay = Math.Max(0f, delay);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: endlessly), each loop as <paramref name="loopType"/> says.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.EnsureTimingEditable();
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>With true the tween follows real time and keeps playing while the game's time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool isIndependentUpdate) where T : Tween
    {
        tween.isIndependentUpdate = isIndependentUpdate;
        return tween;
    }

    /// <summary>Overrides the service's recycling choice for this tween.</summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable) where T : Tween
    {
        tween.recyclable = recyclable;
        return tween;
    }

    /// <summary>Sets the ease, with the default overshoot and period.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tweener
    {
        tween.ease = ease;
        tween.easeOvershoot = float.NaN;
        tween.easePeriod = float.NaN;
        return tween;
    }

    /// <summary>Sets the ease with the overshoot of the Back eases or the amplitude of the Elastic ones.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : Tweener
    {
        tween.ease = ease;
        tween.easeOvershoot = overshootOrAmplitude;
        tween.easePeriod = float.NaN;
        return tween;
    }

    /// <summary>Sets an Elastic ease with its amplitude and period (fractions of the duration).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tweener
    {
        tween.ease = ease;
        tween.easeOvershoot = amplitude;
        tween.easePeriod = period;
        return tween;
    }

    /// <summary>Runs when the tween first plays, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Runs after every step that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (inside a looping sequence: each time the sequence plays it through).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>As OnComplete, handing over the tween, so a cached delegate can serve many tweens.</summary>
    public static T OnComplete<T>(this T tween, Action<Tween>? callback) where T : Tween
    {
        tween.onCompleteTween = callback;
        return tween;
    }

    /// <summary>Runs when the tween dies, however it dies.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }

    /// <summary>As OnKill, handing over the tween, so a cached delegate can serve many tweens.</summary>
    public static T OnKill<T>(this T tween, Action<Tween>? callback) where T : Tween
    {
        tween.onKillTween = callback;
        return tween;
    }
}
