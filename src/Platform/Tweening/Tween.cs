namespace Platform.Tweening;

/// <summary>
/// Something the tween service plays: a timeline with a delay, loops and callbacks, alive until it is killed.
/// </summary>
/// <remarks>
/// Life of a tween: created playing (or put into a sequence, which then owns it) → delay →
/// first play: start values read, OnStart → every update: value applied, OnUpdate →
/// end of the last loop: OnComplete → killed automatically: OnKill. A kill at any point runs
/// OnKill; a kill with complete first jumps to the end and runs OnComplete.
/// With recycling on, a killed tween goes back to a pool and the object is reused: do not keep
/// references to it past its OnKill.
/// </remarks>
public abstract class Tween
{
    internal TweenService? service;
    internal TweenPool? pool;
    internal Sequence? parent;
    internal int slot = -1;

    internal double duration;
    internal double delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool isIndependentUpdate;
    internal bool recyclable;
    // Dead, and its release has not come round yet: it may still be running on the stack (it died in its own update
    // or callback), so it must not be handed back to its call site before then.
    internal bool releasePending;

    internal Action? onStart, onUpdate, onComplete, onKill;
    internal Action<Tween>? onCompleteTween, onKillTween;

    internal bool active;
    internal bool playing;
    internal bool started;
    internal bool completed;
    internal double delayElapsed;
    // Play time since the start, across loops, without the delay. A sequence sets it to -1 when it
    // rewinds the tween to before its start.
    internal double position;

    private protected Tween() { }

    /// <summary>Text id given with SetId, or null.</summary>
    public string? StringId { get; internal set; }

    /// <summary>False once the tween has been killed.</summary>
    public bool IsActive => active;

    /// <summary>Alive and not paused (a tween inside a sequence plays while its sequence plays).</summary>
    public bool IsPlaying => active && (parent != null ? parent.IsPlaying : playing);

    /// <summary>True once the tween has reached its end.</summary>
    public bool IsComplete => completed;

    /// <summary>Play time in seconds since the tween started, across loops, without the delay.</summary>
    public float Elapsed => position > 0 ? (float)position : 0f;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => (float)duration;

    /// <summary>Seconds waited before the first play.</summary>
    public float Delay => (float)delay;

    /// <summary>Number of loops; -1 repeats endlessly.</summary>
    public int Loops => loops;

    /// <summary>How the second and later loops play.</summary>
    public LoopType LoopType => loopType;

    /// <summary>True when the tween follows real time instead of the game's scaled time.</summary>
    public bool IsIndependentUpdate => isIndependentUpdate;

    /// <summary>True when the tween belongs to a sequence and plays only as part of it.</summary>
    public bool IsNested => parent != null;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops
    {
        get
        {
            if (completed) return loops < 0 ? TweenTime.Split(position, duration, loops, out _) + 1 : loops;
            if (position <= 0 || duration <= 0) return 0;
            return (int)Math.Floor(position / duration);
        }
    }

    /// <summary>Stops the tween where it is; it keeps its place until played again.</summary>
    public void Pause()
    {
        if (active && parent == null) playing = false;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (active && parent == null) playing = true;
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false) => service?.Kill(this, complete);

    internal double FullDuration => duration <= 0 ? 0 : loops < 0 ? double.PositiveInfinity : duration * loops;

    internal virtual void Initialize(TweenService owner, TweenPool? fromPool)
    {
        service = owner;
        pool = fromPool;
        parent = null;
        slot = -1;
        duration = 0;
        delay = 0;
        loops = 1;
        loopType = LoopType.Restart;
        isIndependentUpdate = owner.DefaultTimeScaleIndependent;
        recyclable = owner.RecycleAllByDefault;
        onStart = onUpdate = onComplete = onKill = null;
        onCompleteTween = onKillTween = null;
        StringId = null;
        active = true;
        playing = true;
        started = false;
        completed = false;
        delayElapsed = 0;
        position = 0;
    }

    /// <summary>Drops every reference a pooled tween would otherwise keep alive.</summary>
    internal virtual void Clear()
    {
        parent = null;
        onStart = onUpdate = onComplete = onKill = null;
        onCompleteTween = onKillTween = null;
        StringId = null;
    }

    /// <summary>Reads the start values; called once, when the tween first plays.</summary>
    internal abstract void Begin();

    /// <summary>Shows the state at <paramref name="time"/> (play time across loops).</summary>
    internal abstract void Apply(double time);

    /// <summary>Puts the start values back and forgets having reached any point, without callbacks.</summary>
    internal abstract void RewindToStart();

    /// <summary>One frame of a tween that plays on its own.</summary>
    internal void Tick(double dt)
    {
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
        }
        double full = FullDuration;
        double target = position + dt;
        if (target > full) target = full;
        Goto(target);
        if (active && completed) service!.Kill(this, false);
    }

    /// <summary>Moves to a play time, starting the tween first if needed, and runs its callbacks.</summary>
    internal void Goto(double time)
    {
        if (!started)
        {
            started = true;
            Begin();
            onStart?.Invoke();
            if (!active) return;
        }
        position = time;
        Apply(time);
        if (!active) return;
        onUpdate?.Invoke();
        if (!active) return;
        if (time >= FullDuration)
        {
            if (!completed)
            {
                completed = true;
                FireComplete();
            }
        }
        else
        {
            completed = false;
        }
    }

    /// <summary>Jumps to the end (of the current loop when endless) and runs the completion once.</summary>
    internal void CompleteNow()
    {
        delayElapsed = delay;
        double end = FullDuration;
        if (double.IsPositiveInfinity(end))
        {
            double current = position > 0 ? position : 0;
            end = Math.Max(1, Math.Ceiling(current / duration)) * duration;
        }
        Goto(end);
        if (active && !completed)
        {
            completed = true;
            FireComplete();
        }
    }

    internal void FireComplete()
    {
        onComplete?.Invoke();
        onCompleteTween?.Invoke(this);
    }

    /// <summary>Marks this tween (and what it owns) dead, before any kill callback runs.</summary>
    internal virtual void MarkDead()
    {
        active = false;
        releasePending = true;
        playing = false;
        service!.CountDeath(this);
    }

    /// <summary>Runs the kill callbacks of this tween (and of what it owns, first).</summary>
    internal virtual void FireKill()
    {
        onKill?.Invoke();
        onKillTween?.Invoke(this);
    }

    /// <summary>Hands owned tweens back to the service when this one is released.</summary>
    internal virtual void ReleaseChildren(TweenService owner) { }

    internal void EnsureTimingEditable()
    {
        if (parent != null)
            throw new InvalidOperationException("Set a tween's delay and loops before putting it into a sequence.");
    }
}
