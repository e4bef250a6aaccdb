namespace Platform.Tweening;

/// <summary>A tween that drives one value from its start to an absolute end value with an ease.</summary>
public abstract class Tweener : Tween
{
    internal Ease ease;
    internal float easeOvershoot = float.NaN;
    internal float easePeriod = float.NaN;

    private protected Tweener() { }

    /// <summary>The ease of this tween (the service's default ease unless one was set).</summary>
    public Ease Ease => ease;

    internal override void Initialize(TweenService owner, TweenPool? fromPool)
    {
        base.Initialize(owner, fromPool);
        ease = owner.DefaultEaseType;
        easeOvershoot = float.NaN;
        easePeriod = float.NaN;
    }

    internal override void Apply(double time)
    {
        float t;
        int loop;
        if (duration <= 0)
        {
            t = 1f;
            loop = 0;
        }
        else
        {
            loop = TweenTime.Split(time, duration, loops, out double inLoop);
            t = (float)(inLoop / duration);
        }
        if (loopType == LoopType.Yoyo && (loop & 1) != 0) t = 1f - t;
        float eased = Eases.Evaluate(ease, t, easeOvershoot, easePeriod);
        ApplyEased(eased, loopType == LoopType.Incremental ? loop : 0);
    }

    internal override void RewindToStart()
    {
        if (!started) return;
        ApplyEased(0f, 0);
        position = -1;
        completed = false;
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of loop <paramref name="cycle"/> (non-zero only for incremental loops).</summary>
    internal abstract void ApplyEased(float eased, int cycle);
}
