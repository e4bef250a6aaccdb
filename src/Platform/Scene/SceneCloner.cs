namespace Platform.Scene;

/// <summary>
/// Deep copies of a hierarchy for <see cref="Engine.Instantiate(SceneObject, Transform?, bool)"/>, and the copies of
/// templates made ahead of time for it (<see cref="Engine.KeepCopiesReady"/>).
/// </summary>
internal sealed class SceneCloner
{
    private readonly Engine engine;
    private CloneMap? spareCloneMap;
    private List<(Component src, Component dst)>? spareCopies;

    /// <summary>Per template: copies made ahead, still out of the scene, and how many it asked to keep ready.</summary>
    private readonly Dictionary<SceneObject, Ready> ready = new(ReferenceEqualityComparer.Instance);
    /// <summary>The templates that still owe copies, in the order they asked.</summary>
    private readonly List<Ready> owing = new();
    private readonly List<Component> waking = new();

    private sealed class Ready
    {
        public required SceneObject Template;
        public readonly Stack<SceneObject> Copies = new();
        public int Wanted;
        public int Owed => Wanted - Copies.Count;
    }

    public SceneCloner(Engine engine) { this.engine = engine; }

    /// <summary>
    /// Copies <paramref name="original"/> and its hierarchy, parents the copy and hands its components to the
    /// lifecycle. <paramref name="find"/>, when given, is a component of the original whose copy comes back in
    /// <paramref name="copyOfFind"/>. A template with a copy made ahead hands that one out instead of copying now.
    /// </summary>
    public SceneObject Clone(SceneObject original, Transform? parent, bool keepWorldPose, Component? find, out Component? copyOfFind)
    {
        if (find == null && ready.Count > 0 && original.isTemplate && ready.TryGetValue(original, out var r) && r.Copies.Count > 0)
        {
            copyOfFind = null;
            var made = r.Copies.Pop();
            if (r.Owed > 0 && !owing.Contains(r)) owing.Add(r);
            return Awaken(made, parent, keepWorldPose);
        }
        // The map and the list of copies are reused by the next instantiation (a field spawns thousands in a row);
        // one started from inside this one, by a creation call, takes fresh ones.
        var map = spareCloneMap ?? new CloneMap();
        var copies = spareCopies ?? new List<(Component src, Component dst)>();
        spareCloneMap = null;
        spareCopies = null;
        var root = CloneTree(original, map, copies, dormant: false);
        for (int i = 0; i < copies.Count; i++) copies[i].dst.CopyFrom(copies[i].src, map);
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose);
        copyOfFind = find == null ? null : map.Map(find);
        engine.Lifecycle.OnCopied(root, copies);
        Recycle(map, copies);
        return root;
    }

    private void Recycle(CloneMap map, List<(Component src, Component dst)> copies)
    {
        map.Clear();
        copies.Clear();
        spareCloneMap = map;
        spareCopies = copies;
    }

    // ---- copies made ahead ----------------------------------------------------------------------

    public void KeepReady(SceneObject template, int count)
    {
        if (!template.isTemplate) throw new ArgumentException($"{template} is not a template: only a template stays as it was when its copies were made.");
        if (!ready.TryGetValue(template, out var r)) ready[template] = r = new Ready { Template = template };
        if (count <= r.Wanted) return;
        r.Wanted = count;
        if (r.Owed > 0 && !owing.Contains(r)) owing.Add(r);
    }

    public int Owed
    {
        get
        {
            int owed = 0;
            for (int i = 0; i < owing.Count; i++) owed += Math.Max(0, owing[i].Owed);
            return owed;
        }
    }

    public int ReadyCount(SceneObject template) => ready.TryGetValue(template, out var r) ? r.Copies.Count : 0;

    public void Drop(SceneObject template)
    {
        if (ready.Remove(template, out var r)) owing.Remove(r);
    }

    /// <summary>
    /// A scene load forgets the copies of templates that are not kept across loads: such a template belongs to the
    /// scene that made it, and the next scene makes its own.
    /// </summary>
    public void DropNotKept()
    {
        if (ready.Count == 0) return;
        List<SceneObject>? gone = null;
        foreach (var template in ready.Keys)
            if (!template.Transform.Root.SceneObject.keepAcrossLoads) (gone ??= new()).Add(template);
        if (gone != null) foreach (var template in gone) Drop(template);
    }

    public int MakeAhead(int budget)
    {
        while (budget > 0 && owing.Count > 0)
        {
            var r = owing[0];
            if (r.Owed <= 0) { owing.RemoveAt(0); continue; }
            r.Copies.Push(CopyDormant(r.Template));
            budget--;
        }
        return Owed;
    }

    /// <summary>A copy of <paramref name="original"/> kept out of the scene as a template is: no calls, not drawn, no physics.</summary>
    private SceneObject CopyDormant(SceneObject original)
    {
        var map = spareCloneMap ?? new CloneMap();
        var copies = spareCopies ?? new List<(Component src, Component dst)>();
        spareCloneMap = null;
        spareCopies = null;
        var root = CloneTree(original, map, copies, dormant: true);
        for (int i = 0; i < copies.Count; i++) copies[i].dst.CopyFrom(copies[i].src, map);
        Recycle(map, copies);
        return root;
    }

    /// <summary>
    /// Brings a dormant copy into the scene with the same calls, in the same order, as <see cref="Clone"/> makes for
    /// a fresh one: registered top down, parented, then its components attached and its behaviours refreshed.
    /// </summary>
    private SceneObject Awaken(SceneObject root, Transform? parent, bool keepWorldPose)
    {
        Register(root, isRoot: true);
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose);
        waking.Clear();
        Collect(root, waking);
        engine.Lifecycle.OnCopied(root, waking);
        waking.Clear();
        return root;
    }

    private void Register(SceneObject o, bool isRoot)
    {
        o.isTemplate = false;
        engine.Register(o, isRoot);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Register(t.GetChild(i).SceneObject, isRoot: false);
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) into.Add(comps[i]);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, into);
    }

    private SceneObject CloneTree(SceneObject src, CloneMap map, List<(Component, Component)> copies, bool dormant)
    {
        bool ui = src.Transform is RectTransform;
        var dst = new SceneObject(src.Name, ui, engine, dormant) { Tag = src.Tag, Layer = src.Layer };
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
            var child = CloneTree(t.GetChild(i).SceneObject, map, copies, dormant);
            child.Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }
}
