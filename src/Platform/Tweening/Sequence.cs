namespace Platform.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween. Tweens put into it are owned by it:
/// they no longer play on their own, start when the sequence reaches them and die with it.
/// </summary>
/// <remarks>
/// Build it before its first update (and before nesting it in another sequence). A nested tween reads its start values
/// the first time the sequence reaches it; each restart of a loop puts the start values back, last tween first, and
/// plays again from there. A nested tween's delay shifts it on the timeline; an endless nested tween plays once.
/// </remarks>
public sealed class Sequence : Tween
{
    private SequenceItem[] items = Array.Empty<SequenceItem>();
    private int count;
    private double lastTweenStart;
    // Where the timeline stands inside the current loop.
    private double playhead;
    // Callbacks placed exactly at the playhead from this index on have yet to run when the timeline moves forward:
    // 0 at the start of a loop, the index past a running callback while it runs, all of them otherwise.
    private int pendingAtPlayhead;
    private int loop;

    internal Sequence() { }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int ItemCount => count;

    /// <summary>Adds a tween after everything on the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        Place(duration, tween);
        return this;
    }

    /// <summary>Adds a tween that starts together with the tween added last.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Place(lastTweenStart, tween);
        return this;
    }

    /// <summary>Adds a tween starting at <paramref name="atTime"/> seconds.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Adopt(tween);
        Place(Math.Max(0f, atTime), tween);
        return this;
    }

    /// <summary>Adds a tween at the start, pushing everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        double span = tween.delay + tween.FullDuration;
        Shift(span);
        InsertItem(0, new SequenceItem { start = tween.delay, end = span, tween = tween });
        lastTweenStart = 0;
        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="interval"/> seconds at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        EnsureEditable();
        if (interval > 0f) duration += interval;
        return this;
    }

    /// <summary>Adds an empty stretch at the start, pushing everything else later.</summary>
    public Sequence PrependInterval(float interval)
    {
        EnsureEditable();
        if (interval > 0f) Shift(interval);
        return this;
    }

    /// <summary>Adds a callback at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(duration, callback);

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action callback) => PlaceCallback(Math.Max(0f, atTime), callback);

    /// <summary>Adds a callback at the very start, before anything else placed there.</summary>
    public Sequence PrependCallback(Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        InsertItem(0, new SequenceItem { start = 0, end = 0, callback = callback });
        return this;
    }

    private Sequence PlaceCallback(double at, Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        InsertItem(UpperBound(at), new SequenceItem { start = at, end = at, callback = callback });
        if (at > duration) duration = at;
        return this;
    }

    private void Place(double at, Tween tween)
    {
        double start = at + tween.delay;
        double end = start + tween.FullDuration;
        InsertItem(UpperBound(start), new SequenceItem { start = start, end = end, tween = tween });
        if (end > duration) duration = end;
        lastTweenStart = at;
    }

    private void Adopt(Tween tween)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!tween.active) throw new ArgumentException("The tween has been killed.", nameof(tween));
        if (tween.parent != null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (tween.started || tween.delayElapsed > 0) throw new ArgumentException("The tween has already started playing.", nameof(tween));
        if (!ReferenceEquals(tween.service, service)) throw new ArgumentException("The tween belongs to another tween service.", nameof(tween));
        if (tween.loops < 0) tween.loops = 1;
        service!.Detach(tween);
        tween.parent = this;
        tween.playing = false;
    }

    private void EnsureEditable()
    {
        if (!active) throw new InvalidOperationException("The sequence has been killed.");
        if (started || delayElapsed > 0) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        if (parent != null) throw new InvalidOperationException("A sequence cannot change once it is inside another sequence.");
    }

    private int UpperBound(double start)
    {
        int i = count;
        while (i > 0 && items[i - 1].start > start) i--;
        return i;
    }

    /// <summary>Room on the timeline for <paramref name="items"/> tweens and callbacks, so building it grows nothing.</summary>
    internal void ReserveItems(int room)
    {
        if (items.Length < room) Array.Resize(ref items, room);
    }

    private void InsertItem(int index, SequenceItem item)
    {
        if (count == items.Length) Array.Resize(ref items, Math.Max(4, count * 2));
        if (index < count) Array.Copy(items, index, items, index + 1, count - index);
        items[index] = item;
        count++;
    }

    private void Shift(double by)
    {
        for (int i = 0; i < count; i++)
        {
            items[i].start += by;
            items[i].end += by;
        }
        duration += by;
        lastTweenStart += by;
    }

    internal override void Initialize(TweenService owner, TweenPool? fromPool)
    {
        base.Initialize(owner, fromPool);
        count = 0;
        lastTweenStart = 0;
        playhead = 0;
        pendingAtPlayhead = 0;
        loop = 0;
    }

    internal override void Clear()
    {
        base.Clear();
        Array.Clear(items, 0, count);
        count = 0;
    }

    internal override void Begin() { }

    internal override void Apply(double time)
    {
        if (duration <= 0)
        {
            Move(0);
            return;
        }
        int target = TweenTime.Split(time, duration, loops, out double inLoop);
        if (target < loop)
        {
            RewindAll();
            loop = 0;
        }
        while (loop < target)
        {
            Move(IsBackward(loop) ? 0 : duration);
            if (!active) return;
            loop++;
            if (loopType != LoopType.Yoyo) RewindAll();
        }
        Move(IsBackward(loop) ? duration - inLoop : inLoop);
    }

    private bool IsBackward(int loopIndex) => loopType == LoopType.Yoyo && (loopIndex & 1) != 0;

    private void Move(double to)
    {
        if (to >= playhead) Forward(to);
        else Backward(to);
    }

    private void Forward(double to)
    {
        double from = playhead;
        int pending = pendingAtPlayhead;
        for (int i = 0; i < count; i++)
        {
            ref SequenceItem item = ref items[i];
            if (item.start > to) break;
            Tween? child = item.tween;
            if (child == null)
            {
                if (item.start > from || (item.start == from && i >= pending))
                {
                    // A callback may complete this sequence, which plays the rest at once: mark this one as run first.
                    playhead = item.start;
                    pendingAtPlayhead = i + 1;
                    item.callback!();
                    if (!active) return;
                }
                continue;
            }
            double local = Math.Min(to, item.end) - item.start;
            if (child.started && child.position == local) continue;
            child.Goto(local);
            if (!active) return;
        }
        playhead = to;
        pendingAtPlayhead = count;
    }

    private void Backward(double to)
    {
        double from = playhead;
        for (int i = count - 1; i >= 0; i--)
        {
            ref SequenceItem item = ref items[i];
            Tween? child = item.tween;
            if (child == null)
            {
                if (item.start >= to && item.start < from)
                {
                    playhead = item.start;
                    pendingAtPlayhead = count;
                    item.callback!();
                    if (!active) return;
                }
                continue;
            }
            if (!child.started || child.position < 0) continue;
            if (to < item.start) child.RewindToStart();
            else
            {
                double local = Math.Min(to, item.end) - item.start;
                if (child.position == local) continue;
                child.Goto(local);
            }
            if (!active) return;
        }
        playhead = to;
        // Callbacks reached on the way back have run; turning forward again must not repeat them.
        pendingAtPlayhead = count;
    }

    private void RewindAll()
    {
        for (int i = count - 1; i >= 0; i--)
        {
            Tween? child = items[i].tween;
            if (child != null && child.started && child.position >= 0) child.RewindToStart();
        }
        playhead = 0;
        pendingAtPlayhead = 0;
    }

    internal override void RewindToStart()
    {
        if (!started) return;
        RewindAll();
        loop = 0;
        position = -1;
        completed = false;
    }

    internal override void MarkDead()
    {
        for (int i = 0; i < count; i++) items[i].tween?.MarkDead();
        base.MarkDead();
    }

    internal override void FireKill()
    {
        for (int i = 0; i < count; i++) items[i].tween?.FireKill();
        base.FireKill();
    }

    internal override void ReleaseChildren(TweenService owner)
    {
        for (int i = 0; i < count; i++)
        {
            Tween? child = items[i].tween;
            if (child != null) owner.Release(child);
        }
    }
}
