namespace Platform;

/// <summary>Settings of a new engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for preferences.json and log.txt; null keeps preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Folder of the resources; defaults to "Resources" beside the program.</summary>
    public string? ResourceRoot { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; } = true;
    public bool EchoLogToConsole { get; init; }
}

/// <summary>
/// One running world: scenes, objects, clock, input, preferences, resources, log, random source and the
/// subsystems (tweens, physics, UI, animation, audio). Static facades forward to <see cref="Current"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? current;

    private readonly List<SceneObject> roots = new();
    private readonly List<Behaviour?> updaters = new();
    private readonly List<Behaviour?> lateUpdaters = new();
    private bool updatersDirty, lateDirty;
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<(SceneObject obj, double due)> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly Dictionary<Type, object> trackedSets = new();
    private readonly Stack<List<Behaviour>> scratchLists = new();
    private int buildDepth;
    private readonly List<SceneObject> builtObjects = new();
    private readonly HashSet<SceneObject> builtSet = new();
    private CloneMap? spareCloneMap;
    private List<(Component src, Component dst)>? spareCopies;
    private float physicsAccumulator;
    private bool booted;
    private int objectCount;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new LogService { EchoToConsole = Options.EchoLogToConsole };
        if (Options.DataDirectory != null)
        {
            try { Directory.CreateDirectory(Options.DataDirectory); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot create the data folder {Options.DataDirectory}: {e.Message}");
            }
            Log.OpenFile(Path.Combine(Options.DataDirectory, "log.txt"));
            Prefs = new PreferenceStore(Path.Combine(Options.DataDirectory, "preferences.json"), Log);
        }
        else Prefs = new PreferenceStore();
        Resources = new ResourceLoader(Options.ResourceRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"), Log);
        Random = new Rng(Options.Seed);
        Clock = new Clock();
        Input = new InputState();
        Screen = new ScreenInfo();
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenService(Random.Fork());
        Tweens.LogSink = (level, message) => Log.Write(level == TweenLogLevel.Error ? LogLevel.Error : level == TweenLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, message);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioMixer(this);
        current ??= this;
    }

    /// <summary>The engine the static facades talk to.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => current != null;

    /// <summary>Makes this engine the one the facades use.</summary>
    public Engine MakeCurrent() { current = this; return this; }

    public EngineOptions Options { get; }
    public LogService Log { get; }
    public PreferenceStore Prefs { get; }
    public ResourceLoader Resources { get; }
    public Rng Random { get; }
    public Clock Clock { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public RoutineRunner Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public SceneManager Scenes { get; }
    public TweenService Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UISystem UI { get; }
    public AnimationSystem Animation { get; }
    public AudioMixer Audio { get; }

    /// <summary>Faults of game code caught so far (each logged; the call it broke was abandoned).</summary>
    public int FaultCount { get; private set; }
    /// <summary>The last of them, for tests and tools.</summary>
    public Exception? LastFault { get; private set; }

    /// <summary>
    /// A fault in a behaviour's call is logged and ends that call only: the frame, every other behaviour and the
    /// player's progress go on, as a shipped game must.
    /// </summary>
    internal void Fault(Exception e)
    {
        FaultCount++;
        LastFault = e;
        Log.Exception(e);
    }

    /// <summary>Runs once, after the first scene's objects are created and before that scene is announced as loaded.</summary>
    public Action<Engine>? StartupHook { get; set; }

    /// <summary>Number of live scene objects (templates excluded).</summary>
    public int ObjectCount => objectCount;
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Live components of one tracked kind.</summary>
    public TrackedSet<T> Tracked<T>() where T : Component
    {
        if (!trackedSets.TryGetValue(typeof(T), out var set)) trackedSets[typeof(T)] = set = new TrackedSet<T>();
        return (TrackedSet<T>)set;
    }

    /// <summary>Loads the first scene: objects created, start-up hook, announcement; the first frame follows.</summary>
    public void Boot(int firstScene)
    {
        if (booted) throw new InvalidOperationException("The engine is already running.");
        booted = true;
        Scenes.LoadNow(firstScene, announce: false);
        StartupHook?.Invoke(this);
        Scenes.Announce();
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds, in this order:
    /// 1 input from the host and UI pointer events; 2 a pending scene load, then start calls of new behaviours;
    /// 3 physics in fixed steps of game time; 4 every-frame calls; 5 waiting routines, then delayed calls by name;
    /// 6 tweens (game time, or real time for the time-scale-independent ones); 7 late every-frame calls, then the
    /// animator and its IK pass; 8 end of frame: scheduled destructions. Drawing (desktop only) follows.
    /// </summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        Clock.Advance(realDelta);

        try { UI.DispatchInput(Input); }
        catch (Exception e) { Fault(e); }

        Scenes.CarryOutPending();
        RunStarts();

        physicsAccumulator += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        while (physicsAccumulator >= step && steps < 8)
        {
            Physics.Step(step);
            physicsAccumulator -= step;
            steps++;
        }
        if (steps == 8) physicsAccumulator = 0f;

        RunList(updaters, late: false);
        Routines.Tick();
        DelayedCalls.Tick();
        try { Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime); }
        catch (Exception e) { Fault(e); }
        RunList(lateUpdaters, late: true);
        Animation.Run(Clock.DeltaTime);

        ProcessDestroyQueue();
    }

    private void RunStarts()
    {
        // Starts may create behaviours whose starts run in the same pass, before any of them updates.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.pendingStart = false;
            if (b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            try { b.OnStart(); }
            catch (Exception e) { Fault(e); }
        }
        pendingStarts.Clear();
    }

    private void RunList(List<Behaviour?> list, bool late)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b.started) continue;
            try
            {
                if (late) b.OnLateUpdate(); else b.OnUpdate();
            }
            catch (Exception e) { Fault(e); }
        }
        if (late ? lateDirty : updatersDirty) Compact(list, late);
    }

    private void Compact(List<Behaviour?> list, bool late)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            if (late) b.lateUpdateSlot = w; else b.updateSlot = w;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
        if (late) lateDirty = false; else updatersDirty = false;
    }

    // ---- registration and lifecycle -------------------------------------------------------------

    internal void Register(SceneObject o)
    {
        o.registered = true;
        roots.Add(o);
        objectCount++;
        if (buildDepth > 0) builtObjects.Add(o);
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal void OnHierarchyChanged(SceneObject o)
    {
        if (o.IsTemplate || !o.registered) return;
        bool isRoot = o.Transform.Parent == null;
        int at = roots.IndexOf(o);
        if (isRoot && at < 0) roots.Add(o);
        else if (!isRoot && at >= 0) roots.RemoveAt(at);
    }

    /// <summary>Runs <paramref name="build"/> with creation calls held back until it returns, so authored fields are set first.</summary>
    public void BuildScene(Action build)
    {
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
        if (buildDepth == 0) FlushBuilt();
    }

    private void FlushBuilt()
    {
        var list = RentList();
        // Only the tops of the built hierarchies are walked; a scene builds hundreds of objects, so membership is a set.
        for (int i = 0; i < builtObjects.Count; i++) builtSet.Add(builtObjects[i]);
        for (int i = 0; i < builtObjects.Count; i++)
        {
            var o = builtObjects[i];
            if (!o.IsAlive) continue;
            if (o.Transform.Parent == null || !builtSet.Contains(o.Transform.Parent.SceneObject))
                CollectBehaviours(o, list);
        }
        builtObjects.Clear();
        builtSet.Clear();
        var attached = AttachQueue();
        foreach (var c in attached) c.Attached();
        for (int i = 0; i < list.Count; i++) RefreshBehaviourState(list[i]);
        // Behaviours added to objects that existed before the build are outside the built hierarchies.
        foreach (var c in attached) if (c is Behaviour b) RefreshBehaviourState(b);
        ReturnList(list);
    }

    private readonly List<Component> attachQueue = new();
    /// <summary>Takes the components queued during the build; attaching them may queue more for a later build.</summary>
    private Component[] AttachQueue()
    {
        var taken = attachQueue.ToArray();
        attachQueue.Clear();
        return taken;
    }

    internal void OnComponentAdded(Component c)
    {
        if (buildDepth > 0) { attachQueue.Add(c); return; }
        c.Attached();
        if (c is Behaviour b) RefreshBehaviourState(b);
    }

    internal void OnActiveChanged(SceneObject o)
    {
        // During a build the object's behaviours catch up with its activity when the build ends.
        if (buildDepth > 0) { builtObjects.Add(o); return; }
        var list = RentList();
        CollectBehaviours(o, list);
        for (int i = 0; i < list.Count; i++) RefreshBehaviourState(list[i]);
        ReturnList(list);
    }

    private static void CollectBehaviours(SceneObject o, List<Behaviour> into)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b && !b.destroyed) into.Add(b);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectBehaviours(t.GetChild(i).SceneObject, into);
    }

    /// <summary>Brings a behaviour's calls in line with its enabled flag and its object's activity.</summary>
    internal void RefreshBehaviourState(Behaviour b)
    {
        if (b.destroyed || b.owner == null || b.owner.IsTemplate || !b.owner.IsAlive) return;
        if (buildDepth > 0) return;
        bool active = b.owner.ActiveInHierarchy;
        if (active && !b.created)
        {
            b.created = true;
            try { b.OnCreate(); }
            catch (Exception e) { Fault(e); }
            if (b.destroyed) return;
            active = b.owner.ActiveInHierarchy;
        }
        // Waiting routines end with their object's deactivation, not with a disabled behaviour.
        if (!active) Routines.StopAll(b);
        bool want = active && b.Enabled;
        if (want && !b.enabledCalled)
        {
            b.enabledCalled = true;
            if (b.typeInfo.hasUpdate && b.updateSlot < 0) { b.updateSlot = updaters.Count; updaters.Add(b); }
            if (b.typeInfo.hasLateUpdate && b.lateUpdateSlot < 0) { b.lateUpdateSlot = lateUpdaters.Count; lateUpdaters.Add(b); }
            if (!b.started && !b.pendingStart) { b.pendingStart = true; pendingStarts.Add(b); }
            try { b.OnEnable(); }
            catch (Exception e) { Fault(e); }
        }
        else if (!want && b.enabledCalled)
        {
            b.enabledCalled = false;
            LeaveLists(b);
            CallDisable(b);
        }
    }

    private void LeaveLists(Behaviour b)
    {
        if (b.updateSlot >= 0) { updaters[b.updateSlot] = null; b.updateSlot = -1; updatersDirty = true; }
        if (b.lateUpdateSlot >= 0) { lateUpdaters[b.lateUpdateSlot] = null; b.lateUpdateSlot = -1; lateDirty = true; }
    }

    // ---- focus and pause ----------------------------------------------------------------------

    /// <summary>Tells every active behaviour that the window gained or lost focus.</summary>
    public void SetFocus(bool focus) => Broadcast(b => b.OnFocusChanged(focus));

    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public void SetPaused(bool paused) => Broadcast(b => b.OnPauseChanged(paused));

    private void Broadcast(Action<Behaviour> call)
    {
        var list = RentList();
        for (int i = 0; i < roots.Count; i++) CollectBehaviours(roots[i], list);
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsActiveAndEnabled) continue;
            try { call(list[i]); }
            catch (Exception e) { Fault(e); }
        }
        ReturnList(list);
    }

    // ---- finding --------------------------------------------------------------------------------

    /// <summary>Components of type T on the active objects of the loaded scenes, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < roots.Count; i++)
        {
            if (!includeInactive && !roots[i].ActiveSelf) continue;
            roots[i].GetComponentsInChildren(includeInactive, result);
        }
        return result;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (!includeInactive && !roots[i].ActiveSelf) continue;
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    // ---- instantiation ----------------------------------------------------------------------------

    /// <summary>
    /// Copies <paramref name="original"/> and its hierarchy with every component's authored fields. References that
    /// point inside the copied hierarchy lead to the copies; references outside are kept. The copy is a live object.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorldPose = false)
    {
        // The map and the list of copies are reused by the next instantiation (a field spawns thousands in a row);
        // one started from inside this one, by a creation call, takes fresh ones.
        var map = spareCloneMap ?? new CloneMap();
        var copies = spareCopies ?? new List<(Component src, Component dst)>();
        spareCloneMap = null;
        spareCopies = null;
        var root = CloneTree(original, map, copies);
        for (int i = 0; i < copies.Count; i++) copies[i].dst.CopyFrom(copies[i].src, map);
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose);
        if (buildDepth > 0)
        {
            foreach (var (_, dst) in copies) if (dst is not Transform) attachQueue.Add(dst);
        }
        else
        {
            foreach (var (_, dst) in copies) if (dst is not Transform) dst.Attached();
            var list = RentList();
            CollectBehaviours(root, list);
            for (int i = 0; i < list.Count; i++) RefreshBehaviourState(list[i]);
            ReturnList(list);
        }
        map.Clear();
        copies.Clear();
        spareCloneMap = map;
        spareCopies = copies;
        return root;
    }

    /// <summary>Instantiates the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var map = new CloneMap();
        var copies = new List<(Component src, Component dst)>();
        var root = CloneTree(original.SceneObject, map, copies);
        for (int i = 0; i < copies.Count; i++) copies[i].dst.CopyFrom(copies[i].src, map);
        if (parent != null) root.Transform.SetParent(parent, false);
        var result = map.Map(original)!;
        foreach (var (_, dst) in copies) if (dst is not Transform) { if (buildDepth > 0) attachQueue.Add(dst); else dst.Attached(); }
        if (buildDepth == 0)
        {
            var list = RentList();
            CollectBehaviours(root, list);
            for (int i = 0; i < list.Count; i++) RefreshBehaviourState(list[i]);
            ReturnList(list);
        }
        return result;
    }

    private SceneObject CloneTree(SceneObject src, CloneMap map, List<(Component, Component)> copies)
    {
        bool ui = src.Transform is RectTransform;
        var dst = new SceneObject(src.Name, ui, this, false) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        copies.Add((src.Transform, dst.Transform));
        var comps = src.ComponentList;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Set while the copy has no owner yet, so it makes no calls.
            if (c is Behaviour { Enabled: false }) ((Behaviour)copy).Enabled = false;
            copy.owner = dst;
            dst.ComponentList.Add(copy);
            map.Add(c, copy);
            copies.Add((c, copy));
        }
        var t = src.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = CloneTree(t.GetChild(i).SceneObject, map, copies);
            child.Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }

    // ---- destruction ----------------------------------------------------------------------------

    internal void Destroy(SceneObject o, float delay)
    {
        if (!o.IsAlive) return;
        if (o.IsTemplate) { o.alive = false; return; }
        destroyQueue.Add((o, Clock.Time + Math.Max(0f, delay)));
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Transform) { Destroy(c.SceneObject, 0f); return; }
        componentDestroyQueue.Add(c);
    }

    private void ProcessDestroyQueue()
    {
        if (componentDestroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
        if (destroyQueue.Count == 0) return;
        double now = Clock.Time;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (o, due) = destroyQueue[i];
            if (due > now) continue;
            destroyQueue[i] = (o, double.NaN);
            DestroyNow(o);
        }
        destroyQueue.RemoveAll(static e => double.IsNaN(e.due));
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner == null) return;
        if (c is Behaviour b) FinishBehaviour(b);
        c.destroyed = true;
        c.OnRemovedInternal();
        c.owner.RemoveComponentInternal(c);
    }

    private void FinishBehaviour(Behaviour b)
    {
        if (b.enabledCalled) { b.enabledCalled = false; LeaveLists(b); CallDisable(b); }
        Routines.StopAll(b);
        DelayedCalls.CancelAll(b);
        if (b.created) CallDestroy(b);
    }

    private void CallDisable(Behaviour b)
    {
        try { b.OnDisable(); }
        catch (Exception e) { Fault(e); }
    }

    private void CallDestroy(Behaviour b)
    {
        try { b.OnDestroy(); }
        catch (Exception e) { Fault(e); }
    }

    /// <summary>Destroys an object and its hierarchy at once: disable calls, then destroy calls, then removal.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (!o.IsAlive) return;
        if (o.IsTemplate) { o.alive = false; return; }
        var list = RentList();
        CollectBehaviours(o, list);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.enabledCalled) { b.enabledCalled = false; LeaveLists(b); CallDisable(b); }
        }
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            Routines.StopAll(b);
            DelayedCalls.CancelAll(b);
            if (b.created && !b.destroyed) { b.destroyed = true; CallDestroy(b); }
        }
        ReturnList(list);
        o.Transform.Parent?.DetachChildForDestroy(o.Transform);
        Kill(o);
    }

    private void Kill(SceneObject o)
    {
        var t = o.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) Kill(t.GetChild(i).SceneObject);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].destroyed && comps[i] is not Behaviour) continue;
            comps[i].destroyed = true;
            comps[i].OnRemovedInternal();
        }
        if (o.alive && o.registered) objectCount--;
        o.alive = false;
        if (o.Transform.Parent == null) roots.Remove(o);
    }

    internal void DestroyAllNotKept()
    {
        var doomed = new List<SceneObject>();
        foreach (var r in roots) if (!r.keepAcrossLoads) doomed.Add(r);
        foreach (var r in doomed) DestroyNow(r);
        destroyQueue.RemoveAll(e => !e.obj.IsAlive);
    }

    private List<Behaviour> RentList() => scratchLists.Count > 0 ? scratchLists.Pop() : new List<Behaviour>();

    private void ReturnList(List<Behaviour> list)
    {
        list.Clear();
        scratchLists.Push(list);
    }

    public void Dispose()
    {
        Prefs.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}
