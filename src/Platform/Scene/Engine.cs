using Platform.Animation;
using Platform.Assets;
using Platform.Audio;
using Platform.Logging;
using Platform.Physics;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Scene;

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
    private readonly Dictionary<Type, object> trackedSets = new();
    private readonly Behaviour.Lifecycle lifecycle;
    private readonly SceneCloner cloner;
    private float physicsAccumulator;
    private bool booted;
    private int objectCount;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        lifecycle = new Behaviour.Lifecycle(this);
        cloner = new SceneCloner(this);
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
        Routines = new RoutineRunner(Clock, Fault);
        DelayedCalls = new DelayedCallScheduler(Clock, Log, Fault);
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
    /// A frame that would need more fixed physics steps than this (after a stall: a slow load, a debugger break, a
    /// window drag) drops the rest of its time. Catching up would make the next frames slower still, each owing
    /// more steps, until the game never catches up; a short slow-motion hiccup is the better failure.
    /// </summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds. The stages, in their order:
    /// <list type="number">
    /// <item>input: the events queued by the host since the last frame, applied in order, the pointer's through the UI (down, up, click, drag);</item>
    /// <item>a pending scene load carried out; start calls of new behaviours;</item>
    /// <item>physics in fixed steps of game time (at most <see cref="MaxPhysicsStepsPerFrame"/>): bodies, then trigger contacts;</item>
    /// <item>every-frame calls;</item>
    /// <item>waiting routines resumed; delayed calls by name fired;</item>
    /// <item>tweens (game time, or real time for the time-scale-independent ones);</item>
    /// <item>late every-frame calls; the animator and its IK pass;</item>
    /// <item>end of frame: scheduled destructions.</item>
    /// </list>
    /// Drawing (desktop only) follows.
    /// </summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        Clock.Advance(realDelta);
        var marks = StageMarks;
        if (marks != null)
        {
            FrameMeasured(marks);
            return;
        }
        DispatchInput();
        LoadSceneAndStart();
        StepPhysics();
        lifecycle.RunUpdates();
        RunTimers();
        UpdateTweens();
        RunLateUpdatesAndAnimation();
        lifecycle.RunScheduledDestructions();
    }

    /// <summary>Names of the stages whose end times <see cref="StageMarks"/> receives, in the frame's order.</summary>
    public static readonly string[] StageNames = ["input", "load+start", "physics", "update", "routines", "tweens", "late", "destroy"];

    /// <summary>
    /// For measuring tools: when set (at least <see cref="StageNames"/> long plus one), each frame writes the timestamp
    /// of its start and of each stage's end into it, so a slow frame can be told apart by stage. Null costs nothing.
    /// </summary>
    public long[]? StageMarks { get; set; }

    private void FrameMeasured(long[] marks)
    {
        marks[0] = System.Diagnostics.Stopwatch.GetTimestamp();
        DispatchInput();
        marks[1] = System.Diagnostics.Stopwatch.GetTimestamp();
        LoadSceneAndStart();
        marks[2] = System.Diagnostics.Stopwatch.GetTimestamp();
        StepPhysics();
        marks[3] = System.Diagnostics.Stopwatch.GetTimestamp();
        lifecycle.RunUpdates();
        marks[4] = System.Diagnostics.Stopwatch.GetTimestamp();
        RunTimers();
        marks[5] = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateTweens();
        marks[6] = System.Diagnostics.Stopwatch.GetTimestamp();
        RunLateUpdatesAndAnimation();
        marks[7] = System.Diagnostics.Stopwatch.GetTimestamp();
        lifecycle.RunScheduledDestructions();
        marks[8] = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Applies the input queued since the last frame, in order, each pointer event through the UI's routing.</summary>
    private void DispatchInput() => Input.RunFrame(this);

    private void LoadSceneAndStart()
    {
        Scenes.CarryOutPending();
        lifecycle.RunStarts();
    }

    private void StepPhysics()
    {
        physicsAccumulator += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        while (physicsAccumulator >= step && steps < MaxPhysicsStepsPerFrame)
        {
            Physics.Step(step);
            physicsAccumulator -= step;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame) physicsAccumulator = 0f;
        PhysicsStepsLastFrame = steps;
    }

    /// <summary>
    /// Fixed physics steps the last frame took (0 when its time had not yet made up one): a slow frame with two
    /// steps is a slow machine catching up, not a slow step.
    /// </summary>
    public int PhysicsStepsLastFrame { get; private set; }

    private void RunTimers()
    {
        Routines.Tick();
        DelayedCalls.Tick();
    }

    private void UpdateTweens()
    {
        try { Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime); }
        catch (Exception e) { Fault(e); }
    }

    private void RunLateUpdatesAndAnimation()
    {
        lifecycle.RunLateUpdates();
        Animation.Run(Clock.DeltaTime);
    }

    // ---- the object registry ----------------------------------------------------------------------

    /// <summary>The behaviour state machine: per-frame lists, starts, state refresh, destroy queues.</summary>
    internal Behaviour.Lifecycle Lifecycle => lifecycle;

    internal void Register(SceneObject o) => Register(o, isRoot: true);

    /// <summary>A new live object; one that already has its parent (a copy made ahead) stays out of the roots.</summary>
    internal void Register(SceneObject o, bool isRoot)
    {
        o.registered = true;
        if (isRoot) AddRoot(o);
        objectCount++;
        lifecycle.OnObjectCreated(o);
    }

    /// <summary>Drops a destroyed object from the count and the roots; it is still alive when this runs.</summary>
    internal void Forget(SceneObject o)
    {
        if (o.alive && o.registered) objectCount--;
        if (o.inRoots)
        {
            o.inRoots = false;
            roots.RemoveAt(roots.LastIndexOf(o));
        }
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    /// <summary>
    /// Bumped whenever an object may have become active or inactive in the hierarchy, or gained or lost a component
    /// or its life: anything that caches what it found while walking objects checks it is still so only after a bump.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    internal void HierarchyTouched() => HierarchyVersion++;

    private List<Platform.Rendering.MeshRenderer> drawChanges = new();

    /// <summary>
    /// Whether renderers whose drawing may have changed are collected (their pose, settings, own materials, mesh
    /// holder, activity, joining or leaving): off until a drawing backend that keeps what it drew asks for them.
    /// </summary>
    public bool CollectsDrawChanges { get; private set; }

    public void CollectDrawChanges() => CollectsDrawChanges = true;

    internal void AddDrawChange(Platform.Rendering.MeshRenderer r) => drawChanges.Add(r);

    /// <summary>Hands over the renderers marked since the last call, each once, in <paramref name="into"/> (which is cleared and kept for the next call).</summary>
    public void TakeDrawChanges(ref List<Platform.Rendering.MeshRenderer> into)
    {
        (into, drawChanges) = (drawChanges, into);
        drawChanges.Clear();
        for (int i = 0; i < into.Count; i++) into[i].drawMarked = false;
    }

    /// <summary>Marks every renderer in <paramref name="o"/>'s hierarchy (its activity changed).</summary>
    internal void MarkDrawnBelow(SceneObject o)
    {
        if (!CollectsDrawChanges) return;
        Platform.Rendering.MeshRenderer.MarkAllOn(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDrawnBelow(t.GetChild(i).SceneObject);
    }

    internal void OnHierarchyChanged(SceneObject o)
    {
        if (o.IsTemplate || !o.registered) return;
        bool isRoot = o.Transform.Parent == null;
        if (isRoot && !o.inRoots) AddRoot(o);
        else if (!isRoot && o.inRoots)
        {
            o.inRoots = false;
            // Searched from the back: the object is most often a new one, registered as a root just before it is
            // parented (a field instantiates its blocks so), and thousands of spare pieces can be roots ahead of it.
            roots.RemoveAt(roots.LastIndexOf(o));
        }
    }

    /// <summary>Lists a root; whether an object is listed is its own flag, so that no change of parent searches the list to find out.</summary>
    private void AddRoot(SceneObject o)
    {
        o.inRoots = true;
        roots.Add(o);
    }

    /// <summary>Runs <paramref name="build"/> with creation calls held back until it returns, so authored fields are set first.</summary>
    public void BuildScene(Action build) => lifecycle.Build(build);

    internal void DestroyAllNotKept()
    {
        lifecycle.DestroyAllNotKept(roots);
        cloner.DropNotKept();
    }

    // ---- focus and pause ----------------------------------------------------------------------

    /// <summary>Tells every active behaviour that the window gained or lost focus.</summary>
    public void SetFocus(bool focus) => lifecycle.Broadcast(roots, focus, static (b, f) => b.OnFocusChanged(f));

    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public void SetPaused(bool paused) => lifecycle.Broadcast(roots, paused, static (b, p) => b.OnPauseChanged(p));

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

    // ---- instantiation and destruction ------------------------------------------------------------

    /// <summary>
    /// Copies <paramref name="original"/> and its hierarchy with every component's authored fields. References that
    /// point inside the copied hierarchy lead to the copies; references outside are kept. The copy is a live object.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorldPose = false)
        => cloner.Clone(original, parent, keepWorldPose, null, out _);

    /// <summary>Instantiates the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        cloner.Clone(original.SceneObject, parent, false, original, out var copy);
        return (T)copy!;
    }

    /// <summary>
    /// Asks for <paramref name="count"/> copies of <paramref name="template"/> to be made ahead of time, a few a frame
    /// through <see cref="MakeCopiesAhead"/>, and kept out of the scene (no calls, not drawn, no physics) until
    /// <see cref="Instantiate(SceneObject, Transform?, bool)"/> of that template takes one: it then brings the copy in
    /// with the same calls, in the same order, as a copy made on the spot. A smaller count than asked before keeps
    /// the larger one, and each copy taken is made again.
    /// </summary>
    /// <remarks>
    /// A copy holds the template's fields as they were when it was made: change a template before asking, or
    /// <see cref="DropCopiesReady"/> after changing it. Only the object overload of Instantiate takes copies made ahead.
    /// A scene load forgets the copies of a template that is not kept across loads (<see cref="SceneObject.KeepAcrossLoads"/>).
    /// </remarks>
    public void KeepCopiesReady(SceneObject template, int count) => cloner.KeepReady(template, count);

    /// <summary>Copies made ahead that are still to be made for the counts asked.</summary>
    public int CopiesOwed => cloner.Owed;

    /// <summary>Makes up to <paramref name="budget"/> of the copies owed; returns how many are still owed.</summary>
    public int MakeCopiesAhead(int budget) => cloner.MakeAhead(budget);

    /// <summary>Copies of <paramref name="template"/> made ahead and waiting.</summary>
    public int CopiesReady(SceneObject template) => cloner.ReadyCount(template);

    /// <summary>Forgets the copies of <paramref name="template"/> made ahead and the count asked for it.</summary>
    public void DropCopiesReady(SceneObject template) => cloner.Drop(template);

    internal void Destroy(SceneObject o, float delay) => lifecycle.Destroy(o, delay);

    internal void DestroyComponent(Component c) => lifecycle.DestroyComponent(c);

    /// <summary>Destroys an object and its hierarchy at once: disable calls, then destroy calls, then removal.</summary>
    public void DestroyNow(SceneObject o) => lifecycle.DestroyNow(o);

    public void Dispose()
    {
        Prefs.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}
