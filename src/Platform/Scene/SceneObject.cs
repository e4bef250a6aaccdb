namespace Platform.Scene;

/// <summary>An object of the scene graph: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    internal bool alive = true;
    internal bool isTemplate;
    internal bool keepAcrossLoads;
    internal bool registered;
    /// <summary>Listed among the engine's roots (kept by the engine alone).</summary>
    internal bool inRoots;
    internal int sceneHandle;
    internal Engine? engine;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>Creates an object in the current engine's scene (or under construction in a template, see <see cref="CreateTemplate"/>).</summary>
#pragma warning disable RS0030 // game code creates objects in the running engine, as the facades do
    public SceneObject(string name = "Object", bool ui = false) : this(name, ui, Engine.Current, false) { }
#pragma warning restore RS0030

    internal SceneObject(string name, bool ui, Engine engine, bool template)
    {
        Name = name;
        this.engine = engine;
        isTemplate = template;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.owner = this;
        components.Add(Transform);
        if (ui) Layer = Layers.UI;
        if (!template) engine.Register(this);
    }

    /// <summary>A template object kept out of the scene; instantiate it to bring copies to life.</summary>
#pragma warning disable RS0030 // game code creates objects in the running engine, as the facades do
    public static SceneObject CreateTemplate(string name, bool ui = false) => new(name, ui, Engine.Current, true);
#pragma warning restore RS0030

    /// <summary>Creates an object with the given parent (keeping a local identity pose), in the parent's template or scene.</summary>
    public static SceneObject Create(string name, Transform? parent, bool ui = false)
    {
#pragma warning disable RS0030 // game code creates objects in the running engine, as the facades do
        var e = parent?.SceneObject.engine ?? Engine.Current;
#pragma warning restore RS0030
        var o = new SceneObject(name, ui, e, parent?.SceneObject.isTemplate ?? false);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    public Engine Engine => engine ?? throw new InvalidOperationException("Object has no engine.");
    public bool IsAlive => alive;
    public bool IsTemplate => isTemplate;
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!alive) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Activates or deactivates the object; behaviours in the hierarchy get enable or disable calls.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (!isTemplate && alive) Engine.Lifecycle.OnActiveChanged(this);
    }

    /// <summary>Marks the object (a root) to survive scene loads.</summary>
    public void KeepAcrossLoads()
    {
        var root = Transform.Root.SceneObject;
        root.keepAcrossLoads = true;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal List<Component> ComponentList => components;
    public int ComponentCount => components.Count;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c.owner = this;
        components.Add(c);
        if (!isTemplate && alive) Engine.Lifecycle.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, includeInactive, results);

        static void Collect(SceneObject o, bool inactive, List<T> results)
        {
            o.GetComponents(results);
            var t = o.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).SceneObject;
                if (!inactive && !child.activeSelf) continue;
                Collect(child, inactive, results);
            }
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its hierarchy at the end of this frame.</summary>
    public void Destroy() => Engine.Destroy(this, 0f);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(float delay) => Engine.Destroy(this, delay);

    /// <summary>Destroys the object and its hierarchy at once.</summary>
    public void DestroyNow() => Engine.DestroyNow(this);

    public override string ToString() => Name;
}
