namespace Platform.Scene;

/// <summary>Deep copies of a hierarchy for <see cref="Engine.Instantiate(SceneObject, Transform?, bool)"/>.</summary>
internal sealed class SceneCloner
{
    private readonly Engine engine;
    private CloneMap? spareCloneMap;
    private List<(Component src, Component dst)>? spareCopies;

    public SceneCloner(Engine engine) { this.engine = engine; }

    /// <summary>
    /// Copies <paramref name="original"/> and its hierarchy, parents the copy and hands its components to the
    /// lifecycle. <paramref name="find"/>, when given, is a component of the original whose copy comes back in
    /// <paramref name="copyOfFind"/>.
    /// </summary>
    public SceneObject Clone(SceneObject original, Transform? parent, bool keepWorldPose, Component? find, out Component? copyOfFind)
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
        copyOfFind = find == null ? null : map.Map(find);
        engine.Lifecycle.OnCopied(root, copies);
        map.Clear();
        copies.Clear();
        spareCloneMap = map;
        spareCopies = copies;
        return root;
    }

    private SceneObject CloneTree(SceneObject src, CloneMap map, List<(Component, Component)> copies)
    {
        bool ui = src.Transform is RectTransform;
        var dst = new SceneObject(src.Name, ui, engine, false) { Tag = src.Tag, Layer = src.Layer };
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
}
