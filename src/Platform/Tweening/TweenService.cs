using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// Plays tweens and sequences. The engine owns one and calls <see cref="Update"/> once per frame; everything runs on
/// that one thread. Tweens created or killed by callbacks during an update are safe: new ones first move on the next
/// update, killed ones stop at once and leave the list after the pass.
/// </summary>
public sealed class TweenService
{
    // Tweens that play on their own, in creation order; holes (null) left by kills are closed after an update.
    private Tween?[] active;
    private int activeCount;
    private bool holes;

    // Kills inside an update or inside kill callbacks are released once nothing is running on them any more.
    private Tween?[] releases = new Tween?[32];
    private int releaseCount;
    private int busy;
    private bool updating;

    private TweenPool?[] pools = new TweenPool?[8];
    private readonly TweenPool<Sequence> sequencePool;
    // New tweens made ahead for call sites with a slot (see StockForSlots), per type as the pools are.
    private TweenPool?[] stocks = new TweenPool?[8];
    private TweenPool<Sequence>? sequenceStock;
    internal readonly Func<float> random01;

    // The call site's slot that the next tween made comes from, and every slot's kept tweens (see Reuse).
    private TweenSlot? armed;
    private KeptTween[] kept = new KeptTween[KeptRoom];
    // Room for the call sites a game has, so that no site's first tween grows the table in play.
    private const int KeptRoom = 256;

    // A struct around the reference, so that storing a tween of any type needs no array-covariance check.
    private struct KeptTween
    {
        public Tween? Tween;
    }

    private int aliveTweeners;
    private int aliveSequences;
    private int tweensCapacity = 200;
    private int sequencesCapacity = 50;

    /// <summary>A service with an unseeded random source for shakes.</summary>
    public TweenService() : this(new Random()) { }

    /// <summary>A service whose shakes draw from <paramref name="random"/>.</summary>
    public TweenService(Random random) : this((random ?? throw new ArgumentNullException(nameof(random))).NextSingle) { }

    /// <summary>A service whose shakes draw from <paramref name="random01"/>, which returns values in [0, 1).</summary>
    public TweenService(Func<float> random01)
    {
        ArgumentNullException.ThrowIfNull(random01);
        this.random01 = random01;
        active = new Tween?[tweensCapacity + sequencesCapacity];
        sequencePool = new TweenPool<Sequence>(static () => new Sequence(), sequencesCapacity);
    }

    /// <summary>
    /// Ease given to every new tween. Linear from the start: in this game a tween given no ease is linear, and the
    /// first scene's objects make their tweens before the start-up settings are applied.
    /// </summary>
    public Ease DefaultEaseType { get; set; } = Ease.Linear;

    /// <summary>Whether new tweens follow real time instead of the game's scaled time.</summary>
    public bool DefaultTimeScaleIndependent { get; set; }

    /// <summary>When on, exceptions from callbacks and targets are logged and kill their tween; when off they propagate.</summary>
    public bool UseSafeMode { get; set; } = true;

    /// <summary>Whether new tweens go back to a pool for reuse when they die.</summary>
    public bool RecycleAllByDefault { get; set; }

    /// <summary>Which messages reach <see cref="LogSink"/>.</summary>
    public LogBehaviour LogBehaviour { get; set; } = LogBehaviour.Default;

    /// <summary>Receives the messages that <see cref="LogBehaviour"/> lets through.</summary>
    public Action<TweenLogLevel, string>? LogSink { get; set; }

    /// <summary>Tweeners the service is sized for; grows when exceeded.</summary>
    public int TweensCapacity => tweensCapacity;

    /// <summary>Sequences the service is sized for; grows when exceeded.</summary>
    public int SequencesCapacity => sequencesCapacity;

    /// <summary>Living tweeners, those inside sequences included.</summary>
    public int ActiveTweenerCount => aliveTweeners;

    /// <summary>Living sequences, nested ones included.</summary>
    public int ActiveSequenceCount => aliveSequences;

    /// <summary>Living tweeners and sequences.</summary>
    public int TotalActiveTweens => aliveTweeners + aliveSequences;

    /// <summary>Tweens and sequences built new so far because no killed one of their type waited in a pool.</summary>
    public long FreshlyMadeCount { get; private set; }

    /// <summary>Killed tweens and sequences waiting in the pools.</summary>
    public int PooledCount
    {
        get
        {
            int n = sequencePool.Count;
            for (int i = 0; i < pools.Length; i++) n += pools[i]?.Count ?? 0;
            return n;
        }
    }

    /// <summary>Start-up settings: recycling, safe mode and which messages are logged.</summary>
    public void Init(bool recycleAllByDefault, bool useSafeMode, LogBehaviour logBehaviour)
    {
        RecycleAllByDefault = recycleAllByDefault;
        UseSafeMode = useSafeMode;
        LogBehaviour = logBehaviour;
    }

    /// <summary>Sizes the service for this many living tweeners and sequences; more are still allowed.</summary>
    public void SetTweensCapacity(int tweens, int sequences)
    {
        tweensCapacity = Math.Max(1, tweens);
        sequencesCapacity = Math.Max(1, sequences);
        int slots = tweensCapacity + sequencesCapacity;
        if (active.Length < slots) Array.Resize(ref active, slots);
    }

    /// <summary>
    /// Makes the next tween or sequence made come from <paramref name="slot"/>: when a tween the service keeps for the
    /// slot has died (completed or killed) and is of the same type, it plays anew as that next tween instead of a new
    /// object, and the slot keeps the tween made. While all of a slot's kept tweens still play, a new one is made, so an
    /// animation started again before its last run ended overlaps it exactly as a new tween would.
    /// </summary>
    /// <remarks>
    /// This is how a game that replays the same animations keeps them without recycling: each call site has its own
    /// slot, so a kept tween only ever turns into the same call site's next tween, never into someone else's, and the
    /// call site must not use a reference to it past its death. The tween is set up as a new one is: fresh callbacks,
    /// id, delay and start values, and it joins the end of the update order. A tween that died in the current update
    /// (or inside a kill) comes back only once that has ended, since it may still be running its own callback. The
    /// slot is armed until the next tween or sequence is made, whatever it is: call this right before making the call
    /// site's tween.
    /// </remarks>
    public void Reuse(TweenSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        armed = slot;
    }

    /// <summary>The tween the service keeps in the place <paramref name="way"/> of <paramref name="slot"/>, or null.</summary>
    public Tween? Kept(TweenSlot slot, int way = 0)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if ((uint)way >= (uint)slot.Ways) throw new ArgumentOutOfRangeException(nameof(way));
        int i = slot.First + way;
        return i < kept.Length ? kept[i].Tween : null;
    }

    /// <summary>
    /// A dead kept tween of the armed slot when one is a <typeparamref name="T"/>; else, for a slot, one made ahead for
    /// slots; else one from the pool or a new one.
    /// </summary>
    private T Take<T>(TweenPool<T> pool, TweenPool<T>? stock) where T : Tween
    {
        TweenSlot? slot = armed;
        armed = null;
        if (slot == null) return FromPool(pool);
        int first = slot.First, end = first + slot.Ways;
        if (end > kept.Length) Array.Resize(ref kept, Math.Max(end, kept.Length * 2));
        int free = -1;
        for (int i = first; i < end; i++)
        {
            Tween? k = kept[i].Tween;
            if (k is T { active: false, releasePending: false, recyclable: false } dead) return dead;
            // An empty place first: a dead tween still waiting for its release comes back later.
            if (k == null) { if (free < 0 || kept[free].Tween != null) free = i; }
            else if (free < 0 && !k.active) free = i;
        }
        T t = stock is { Count: > 0 } ? stock.Get() : FromPool(pool);
        if (free >= 0) kept[free].Tween = t;
        return t;
    }

    /// <summary>
    /// Makes, ahead, tweens that only call sites with a slot take when theirs has none yet (see <see cref="Reuse"/>):
    /// <paramref name="tweenersPerKind"/> of each kind of tweener the shortcuts and value tweens make, and
    /// <paramref name="sequences"/> sequences. A level's first play of each animation then makes nothing either.
    /// </summary>
    /// <remarks>
    /// These are new tweens that no one has held, not recycled ones; a tween taken from here belongs to its slot from
    /// then on. Tweens made without a slot never take from here, so they cannot use up what the slots need.
    /// </remarks>
    public void StockForSlots(int tweenersPerKind, int sequences)
    {
        Stock<ValueTweener<float, FloatLerp>>(tweenersPerKind);
        Stock<ValueTweener<Vector2, Vector2Lerp>>(tweenersPerKind);
        Stock<ValueTweener<Vector3, Vector3Lerp>>(tweenersPerKind);
        Stock<ValueTweener<Quaternion, QuaternionLerp>>(tweenersPerKind);
        Stock<ValueTweener<Color, ColorLerp>>(tweenersPerKind);
        Stock<AlphaTweener>(tweenersPerKind);
        Stock<EulerTweener>(tweenersPerKind);
        Stock<ShakeTweener>(tweenersPerKind);
        Stock<TextTweener>(tweenersPerKind);
        sequenceStock ??= new TweenPool<Sequence>(static () => new Sequence(), sequences);
        while (sequenceStock.Count < sequences)
        {
            var s = new Sequence();
            s.ReserveItems(SlotSequenceRoom);
            sequenceStock.Return(s);
        }
    }

    // Timeline room of a sequence made ahead: the game's longest kept sequence has five items.
    private const int SlotSequenceRoom = 8;

    /// <summary>Tweens and sequences made ahead for slots that no slot has taken yet.</summary>
    public int StockedForSlots
    {
        get
        {
            int n = sequenceStock?.Count ?? 0;
            for (int i = 0; i < stocks.Length; i++) n += stocks[i]?.Count ?? 0;
            return n;
        }
    }

    private void Stock<T>(int count) where T : Tweener, new()
    {
        int index = TweenPoolSlot<T>.Index;
        if (index >= stocks.Length) Array.Resize(ref stocks, Math.Max(index + 1, stocks.Length * 2));
        if (stocks[index] is not TweenPool<T> stock) stocks[index] = stock = new TweenPool<T>(static () => new T(), count);
        while (stock.Count < count) stock.Return(new T());
    }

    private T FromPool<T>(TweenPool<T> pool) where T : Tween
    {
        if (pool.Count == 0) FreshlyMadeCount++;
        return pool.Get();
    }

    /// <summary>A new empty sequence, playing from the next update.</summary>
    public Sequence CreateSequence()
    {
        Sequence s = Take(sequencePool, sequenceStock);
        s.Initialize(this, sequencePool);
        if (++aliveSequences > sequencesCapacity)
        {
            sequencesCapacity = Math.Max(sequencesCapacity * 2, aliveSequences);
            if (Allows(TweenLogLevel.Info)) Log(TweenLogLevel.Info, $"Sequence capacity raised to {sequencesCapacity}.");
        }
        AddActive(s);
        return s;
    }

    /// <summary>Advances normal tweens by <paramref name="deltaTime"/> and time-scale-independent ones by <paramref name="unscaledDeltaTime"/>.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (updating) throw new InvalidOperationException("The tween service is already updating.");
        updating = true;
        busy++;
        try
        {
            // Tweens added during the pass sit past this count and first move on the next update.
            int count = activeCount;
            for (int i = 0; i < count; i++)
            {
                Tween? t = active[i];
                if (t == null || !t.playing) continue;
                double dt = t.isIndependentUpdate ? unscaledDeltaTime : deltaTime;
                if (UseSafeMode) TickSafely(t, dt);
                else t.Tick(dt);
            }
        }
        finally
        {
            updating = false;
            Leave();
            if (holes && busy == 0) Compact();
        }
    }

    /// <summary>Pauses every playing tween; returns how many were paused.</summary>
    public int PauseAll()
    {
        int n = 0;
        for (int i = 0; i < activeCount; i++)
        {
            Tween? t = active[i];
            if (t != null && t.active && t.playing) { t.playing = false; n++; }
        }
        return n;
    }

    /// <summary>Plays every paused tween, also those the game paused itself; returns how many were resumed.</summary>
    public int PlayAll()
    {
        int n = 0;
        for (int i = 0; i < activeCount; i++)
        {
            Tween? t = active[i];
            if (t != null && t.active && !t.playing) { t.playing = true; n++; }
        }
        return n;
    }

    /// <summary>Pauses the tweens whose string id is <paramref name="id"/>; returns how many.</summary>
    public int Pause(string id)
    {
        int n = 0;
        for (int i = 0; i < activeCount; i++)
        {
            Tween? t = active[i];
            if (t != null && t.active && t.playing && string.Equals(t.StringId, id, StringComparison.Ordinal)) { t.playing = false; n++; }
        }
        return n;
    }

    /// <summary>Plays the paused tweens whose string id is <paramref name="id"/>; returns how many.</summary>
    public int Play(string id)
    {
        int n = 0;
        for (int i = 0; i < activeCount; i++)
        {
            Tween? t = active[i];
            if (t != null && t.active && !t.playing && string.Equals(t.StringId, id, StringComparison.Ordinal)) { t.playing = true; n++; }
        }
        return n;
    }

    /// <summary>Kills every tween; returns how many were killed.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, matchAll: true, complete);

    /// <summary>Kills the tweens whose string id is <paramref name="id"/> (ordinal); returns how many.</summary>
    public int Kill(string id, bool complete = false) => KillWhere(id, matchAll: false, complete);

    /// <summary>True when a living tween has the string id <paramref name="id"/>.</summary>
    public bool IsTweening(string id)
    {
        for (int i = 0; i < activeCount; i++)
        {
            Tween? t = active[i];
            if (t != null && t.active && string.Equals(t.StringId, id, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Tweens playing on their own right now (not paused, not inside a sequence).</summary>
    public int TotalPlayingTweens()
    {
        int n = 0;
        for (int i = 0; i < activeCount; i++)
        {
            Tween? t = active[i];
            if (t != null && t.active && t.playing) n++;
        }
        return n;
    }

    private int KillWhere(string? id, bool matchAll, bool complete)
    {
        int n = 0;
        busy++;
        try
        {
            int count = activeCount;
            for (int i = 0; i < count; i++)
            {
                Tween? t = active[i];
                if (t == null || !t.active) continue;
                if (!matchAll && !string.Equals(t.StringId, id, StringComparison.Ordinal)) continue;
                Kill(t, complete);
                n++;
            }
        }
        finally
        {
            Leave();
        }
        return n;
    }

    internal T SpawnTweener<T>() where T : Tweener, new()
    {
        TweenPool<T> pool = PoolOf<T>();
        T t = Take(pool, TweenPoolSlot<T>.Index < stocks.Length ? stocks[TweenPoolSlot<T>.Index] as TweenPool<T> : null);
        t.Initialize(this, pool);
        if (++aliveTweeners > tweensCapacity)
        {
            tweensCapacity = Math.Max(tweensCapacity * 2, aliveTweeners);
            if (Allows(TweenLogLevel.Info)) Log(TweenLogLevel.Info, $"Tween capacity raised to {tweensCapacity}.");
        }
        AddActive(t);
        return t;
    }

    private TweenPool<T> PoolOf<T>() where T : Tweener, new()
    {
        int index = TweenPoolSlot<T>.Index;
        if (index >= pools.Length) Array.Resize(ref pools, Math.Max(index + 1, pools.Length * 2));
        if (pools[index] is TweenPool<T> pool) return pool;
        pool = new TweenPool<T>(static () => new T(), 16);
        pools[index] = pool;
        return pool;
    }

    private void AddActive(Tween t)
    {
        if (activeCount == active.Length)
        {
            if (holes && busy == 0) Compact();
            if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
        }
        t.slot = activeCount;
        active[activeCount++] = t;
    }

    /// <summary>Closes the holes left by kills, keeping creation order (later tweens are applied last).</summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < activeCount; read++)
        {
            Tween? t = active[read];
            if (t == null) continue;
            if (write != read)
            {
                active[write] = t;
                active[read] = null;
                t.slot = write;
            }
            write++;
        }
        activeCount = write;
        holes = false;
    }

    /// <summary>Takes a tween out of the list of those that play on their own (it now belongs to a sequence).</summary>
    internal void Detach(Tween t)
    {
        if (t.slot < 0) return;
        active[t.slot] = null;
        t.slot = -1;
        holes = true;
    }

    internal void Kill(Tween t, bool complete)
    {
        if (!t.active) return;
        if (t.parent != null)
        {
            if (Allows(TweenLogLevel.Warning)) Log(TweenLogLevel.Warning, "A tween inside a sequence dies with its sequence; kill the sequence instead.");
            return;
        }
        busy++;
        try
        {
            if (!UseSafeMode) KillNow(t, complete);
            else
            {
                try { KillNow(t, complete); }
                catch (Exception e) { Report(e); DieQuietly(t); }
            }
        }
        finally
        {
            Leave();
        }
    }

    private void KillNow(Tween t, bool complete)
    {
        if (complete)
        {
            t.CompleteNow();
            if (!t.active) return;
        }
        Die(t);
    }

    private void Die(Tween t)
    {
        t.MarkDead();
        Detach(t);
        QueueRelease(t);
        t.FireKill();
    }

    private void DieQuietly(Tween t)
    {
        if (!t.active) return;
        try { Die(t); }
        catch (Exception e) { Report(e); }
    }

    private void TickSafely(Tween t, double dt)
    {
        try { t.Tick(dt); }
        catch (Exception e)
        {
            Report(e);
            DieQuietly(t);
        }
    }

    internal void CountDeath(Tween t)
    {
        if (t is Sequence) aliveSequences--;
        else aliveTweeners--;
    }

    private void QueueRelease(Tween t)
    {
        if (releaseCount == releases.Length) Array.Resize(ref releases, releaseCount * 2);
        releases[releaseCount++] = t;
    }

    private void Leave()
    {
        if (--busy > 0) return;
        for (int i = 0; i < releaseCount; i++)
        {
            Release(releases[i]!);
            releases[i] = null;
        }
        releaseCount = 0;
    }

    /// <summary>Returns a dead tween and what it owned to their pools, when they are recyclable.</summary>
    internal void Release(Tween t)
    {
        t.releasePending = false;
        t.ReleaseChildren(this);
        if (!t.recyclable || t.pool == null) return;
        t.Clear();
        t.pool.Return(t);
    }

    private void Report(Exception e)
    {
        if (Allows(TweenLogLevel.Error)) Log(TweenLogLevel.Error, "A tween was killed after its callback or target threw: " + e);
    }

    private bool Allows(TweenLogLevel level) => LogSink != null && (int)level <= (int)LogBehaviour;

    private void Log(TweenLogLevel level, string message)
    {
        if (Allows(level)) LogSink!(level, message);
    }
}
