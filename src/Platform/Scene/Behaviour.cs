using System.Collections;
using System.Reflection;
using Platform.Physics;

namespace Platform.Scene;

/// <summary>
/// Game code attached to a scene object. The engine calls, per object:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, the first time the object is active in the hierarchy (scene recipes and
/// instantiation defer it until every field is set);</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled and its object active;</item>
/// <item><see cref="OnStart"/> once, before the behaviour's first <see cref="OnUpdate"/>;</item>
/// <item><see cref="OnUpdate"/> every frame and <see cref="OnLateUpdate"/> after every other update, while enabled;</item>
/// <item><see cref="OnDisable"/> when the behaviour is disabled, its object (or an ancestor) deactivated, or it is destroyed;</item>
/// <item><see cref="OnDestroy"/> at destruction, after <see cref="OnDisable"/>, only if <see cref="OnCreate"/> ran.</item>
/// </list>
/// Also, when they happen: trigger contacts, focus and pause changes, the animator's IK pass, and
/// <see cref="OnValidate"/>, which scene recipes call after setting fields. Only behaviours that override
/// <see cref="OnUpdate"/> or <see cref="OnLateUpdate"/> join the per-frame lists (detected once per type).
/// The frame order itself is documented once, in <see cref="Engine.Frame"/>.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;
    // The lifecycle flags: private, so that only the engine's Lifecycle (nested in this class) writes them.
    private bool created;
    private bool started;
    private bool enabledCalled;
    private bool pendingStart;
    private int updateSlot = -1;
    private int lateUpdateSlot = -1;
    internal List<DelayedCall>? delayedCalls;
    internal List<Routine>? routines;
    internal readonly BehaviourTypeInfo typeInfo;

    protected Behaviour() { typeInfo = BehaviourTypeInfo.Get(GetType()); }

    /// <summary>Whether the behaviour wants its calls; the object must also be active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Engine.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && owner is { ActiveInHierarchy: true };

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>A trigger collider of this or the other object began to overlap the other collider.</summary>
    protected internal virtual void OnTriggerContact(Collider other) { }
    protected internal virtual void OnFocusChanged(bool focus) { }
    protected internal virtual void OnPauseChanged(bool paused) { }
    /// <summary>The animator's inverse-kinematics pass for the given layer.</summary>
    protected internal virtual void OnAnimatorIK(int layer) { }
    /// <summary>Re-checks authored values; scene recipes call it after setting fields.</summary>
    public virtual void OnValidate() { }

    /// <summary>Starts a waiting routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, body);

    /// <summary>
    /// Starts a waiting routine in the handle <paramref name="reuse"/> when that routine has ended and left the runner
    /// (else in a new handle), so a routine started again and again allocates no handle.
    /// </summary>
    /// <remarks>Only for a handle the caller alone holds: whoever kept the old one would now hold the new routine.</remarks>
    public Routine StartRoutine(IEnumerator body, Routine? reuse) => Engine.Routines.Start(this, body, reuse);

    /// <summary>Stops a routine started by this behaviour; a finished or null handle is ignored.</summary>
    public void StopRoutine(Routine? routine) { if (routine != null) Engine.Routines.Stop(routine); }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>
    /// Finds the method named <paramref name="methodName"/> for delayed calls now (once per type), so the first
    /// call of it later, in play, allocates nothing.
    /// </summary>
    public void PrepareCall(string methodName) => typeInfo.FindCall(methodName);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void CallRepeating(string methodName, float delay, float repeatRate) => Engine.DelayedCalls.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Cancels every pending delayed call of that name on this behaviour.</summary>
    public void CancelCalls(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call on this behaviour.</summary>
    public void CancelCalls() => Engine.DelayedCalls.CancelAll(this);

    public bool IsCallPending(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);
}

/// <summary>Per-type facts about a behaviour, computed once.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourTypeInfo> cache = new();
    public readonly bool hasUpdate;
    public readonly bool hasLateUpdate;
    private readonly Dictionary<string, MethodInfo?> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<Behaviour>?> calls = new(StringComparer.Ordinal);
    private readonly Type type;

    private BehaviourTypeInfo(Type t)
    {
        type = t;
        hasUpdate = Overrides(t, nameof(Behaviour.OnUpdate));
        hasLateUpdate = Overrides(t, nameof(Behaviour.OnLateUpdate));
    }

    public static BehaviourTypeInfo Get(Type t) => cache.TryGetValue(t, out var info) ? info : cache.GetOrAdd(t, static t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>The method of that name as a delegate taking its target (see <see cref="FindMethod"/>), made once.</summary>
    public Action<Behaviour>? FindCall(string name)
    {
        lock (calls)
        {
            if (calls.TryGetValue(name, out var call)) return call;
            var m = FindMethod(name);
            return calls[name] = m == null ? null : OpenCalls.For(m);
        }
    }

    /// <summary>The parameterless instance method of that name, public or not, searched up the hierarchy.</summary>
    public MethodInfo? FindMethod(string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue(name, out var m)) return m;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            methods[name] = m;
            return m;
        }
    }
}
