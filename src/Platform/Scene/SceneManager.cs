namespace Platform.Scene;

/// <summary>A scene of the catalog: a build index, a name and the recipe that creates its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Engine> Recipe);

/// <summary>
/// The scene catalog and loading by build index. A load asked for during a frame is carried out at the start of
/// the next one: every object not kept across loads is destroyed, the recipe runs, the new objects get their
/// creation calls, the load is announced, and start calls follow before their first frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<int, SceneDefinition> catalog = new();
    private int? pending;

    internal SceneManager(Engine engine) { this.engine = engine; }

    /// <summary>Raised after every scene load, the first one included: (build index, name).</summary>
    public event Action<int, string>? SceneLoaded;

    /// <summary>
    /// Raised as a load begins, before the objects not kept across loads are destroyed: the last moment the old scene
    /// is whole, for game code that keeps some of its objects for the next one.
    /// </summary>
    public event Action? Unloading;

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => catalog.TryGetValue(ActiveIndex, out var d) ? d.Name : "";
    public int LoadCount { get; private set; }
    public bool IsLoadPending => pending.HasValue;
    /// <summary>
    /// Set by game code while it spreads work of the last load over the frames after it (objects made ahead a few a
    /// frame), so that measuring tools count those frames with the load; every load starts it off.
    /// </summary>
    public bool LoadFinishing { get; set; }

    public void Register(SceneDefinition scene) => catalog[scene.BuildIndex] = scene;
    public void Register(int buildIndex, string name, Action<Engine> recipe) => Register(new SceneDefinition(buildIndex, name, recipe));
    public bool Has(int buildIndex) => catalog.ContainsKey(buildIndex);
    public SceneDefinition? Find(string name)
    {
        foreach (var d in catalog.Values)
            if (string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase)) return d;
        return null;
    }

    /// <summary>Asks for the scene with <paramref name="buildIndex"/>; it loads at the start of the next frame.</summary>
    public void Load(int buildIndex)
    {
        if (!catalog.ContainsKey(buildIndex)) throw new ArgumentException($"No scene with build index {buildIndex}.");
        pending = buildIndex;
    }

    internal bool CarryOutPending()
    {
        if (pending is not int index) return false;
        pending = null;
        LoadNow(index, announce: true);
        return true;
    }

    internal void LoadNow(int index, bool announce)
    {
        var def = catalog[index];
        LoadFinishing = false;
        Unloading?.Invoke();
        engine.DestroyAllNotKept();
        ActiveIndex = index;
        engine.BuildScene(() => def.Recipe(engine));
        LoadCount++;
        if (announce) Announce();
    }

    internal void Announce() => SceneLoaded?.Invoke(ActiveIndex, ActiveName);
}
