using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// Rigid bodies and colliders of one engine. Each fixed step: bodies integrate (or, kinematic, measure their motion),
/// collider boxes follow their transforms, then every trigger contact that began in this step is delivered to the
/// behaviours of both objects. Static colliders (no rigid body) live in a uniform grid; their transforms report pose
/// changes, so only those that moved (or changed shape or trigger flag) are filed again. The few moving ones are
/// tested against the grid.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Every layer, for ray casts.</summary>
    public const int AllLayers = ~0;

    private readonly Engine engine;
    private readonly SpatialGrid solids;
    private readonly SpatialGrid triggers;
    private readonly List<Collider> statics = new();
    private readonly List<Collider> dynamics = new();
    private readonly List<Collider> dynamicTriggers = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> candidates = new();
    private readonly List<Collider> movedStatics = new();
    private readonly List<(Collider a, Collider b)> began = new();
    private HashSet<long> touching = new();
    private HashSet<long> touchingBefore = new();
    /// <summary>How many contacts the sets and lists above hold without growing.</summary>
    private int contactRoom;
    private int nextId;
    private int stamp;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        solids = new SpatialGrid(0.5f);
        triggers = new SpatialGrid(0.5f);
    }

    /// <summary>Edge of a grid cell in world units; a few times the size of a typical static collider works best.</summary>
    public float CellSize
    {
        get => solids.CellSize;
        set
        {
            solids.Clear();
            triggers.Clear();
            solids.SetCellSize(value);
            triggers.SetCellSize(value);
            for (int i = 0; i < statics.Count; i++) FileInGrid(statics[i]);
        }
    }

    /// <summary>Tests each moving collider against every other collider instead of the grid (a baseline for checks and benchmarks).</summary>
    internal bool BruteForce { get; set; }

    public int StaticColliderCount => statics.Count;
    /// <summary>Collider slots the broad phase's grids hold (live cells and spares).</summary>
    internal int GridRetainedSlots => solids.RetainedSlots + triggers.RetainedSlots;
    public int MovingColliderCount => dynamics.Count;
    public int BodyCount => bodies.Count;
    /// <summary>Collider pairs overlapping after the last step (pairs with a trigger and a rigid body only).</summary>
    public int TouchingPairCount => touching.Count;

    // ---- registration ---------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.id = ++nextId;
        c.tf = c.Transform;
        c.body = LiveBody(c.SceneObject);
        File(c);
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        Unfile(c);
        c.world = null;
        c.body = null;
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.world == this && c.staticSlot >= 0) QueueRefresh(c);
    }

    /// <summary>A transform carrying static colliders changed its pose (or an ancestor did).</summary>
    internal void OnPoseChanged(Transform t)
    {
        bool watched = false;
        var comps = t.owner!.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.world != this || c.staticSlot < 0) continue;
            watched = true;
            QueueRefresh(c);
        }
        if (!watched) t.poseWatcher = null;
    }

    private void QueueRefresh(Collider c)
    {
        if (c.queuedForRefresh) return;
        c.queuedForRefresh = true;
        movedStatics.Add(c);
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.world != this) return;
        Unfile(c);
        File(c);
    }

    internal void Add(Rigidbody b)
    {
        if (b.bodySlot >= 0) return;
        b.bodySlot = bodies.Count;
        bodies.Add(b);
        b.hasSample = false;
        RefileColliders(b.SceneObject);
    }

    internal void Remove(Rigidbody b)
    {
        if (b.bodySlot < 0) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.bodySlot] = moved;
        moved.bodySlot = b.bodySlot;
        bodies.RemoveAt(last);
        b.bodySlot = -1;
        RefileColliders(b.SceneObject);
    }

    private static Rigidbody? LiveBody(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody r && !r.destroyed && r.bodySlot >= 0) return r;
        return null;
    }

    private void RefileColliders(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.world != this) continue;
            Unfile(c);
            c.body = LiveBody(o);
            File(c);
        }
    }

    private void File(Collider c)
    {
        c.shapeDirty = true;
        if (c.body != null)
        {
            Refresh(c);
            c.dynamicSlot = Push(dynamics, c);
            if (c.IsTrigger) c.triggerSlot = Push(dynamicTriggers, c);
            MakeContactRoom();
            return;
        }
        c.staticSlot = Push(statics, c);
        MakeContactRoom();
        c.tf!.poseWatcher = this;
        FileInGrid(c);
    }

    private void FileInGrid(Collider c)
    {
        Refresh(c);
        (c.IsTrigger ? triggers : solids).Insert(c);
    }

    private void Unfile(Collider c)
    {
        c.grid?.Remove(c);
        if (c.staticSlot >= 0) { PopAt(statics, c.staticSlot, static (x, i) => x.staticSlot = i); c.staticSlot = -1; }
        if (c.dynamicSlot >= 0) { PopAt(dynamics, c.dynamicSlot, static (x, i) => x.dynamicSlot = i); c.dynamicSlot = -1; }
        if (c.triggerSlot >= 0) { PopAt(dynamicTriggers, c.triggerSlot, static (x, i) => x.triggerSlot = i); c.triggerSlot = -1; }
    }

    private static int Push(List<Collider> list, Collider c)
    {
        list.Add(c);
        return list.Count - 1;
    }

    private static void PopAt(List<Collider> list, int slot, Action<Collider, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            setSlot(moved, slot);
        }
        list.RemoveAt(last);
    }

    /// <summary>Recomputes a collider's world box from its transform.</summary>
    private static void Refresh(Collider c)
    {
        var t = c.tf!;
        c.box = c.ComputeWorldBox(t.LocalToWorld);
        c.bounds = c.box.Bounds;
        c.seenVersion = t.Version;
        c.shapeDirty = false;
    }

    private static bool Stale(Collider c) => c.shapeDirty || c.tf!.Version != c.seenVersion;

    // ---- the fixed step -------------------------------------------------------------------------

    internal void Step(float dt)
    {
        Integrate(dt);
        RefreshStatics();
        for (int i = 0; i < dynamics.Count; i++)
            if (Stale(dynamics[i])) Refresh(dynamics[i]);
        FindContacts();
        Deliver();
    }

    private void Integrate(float dt)
    {
        double now = engine.Clock.Time;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.owner is not { ActiveInHierarchy: true }) { b.hasSample = false; continue; }
            if (b.IsKinematic) BodyMotion.Measure(b, now, dt);
            else BodyMotion.Integrate(b, dt);
        }
    }

    private void RefreshStatics()
    {
        // Many statics moved at once (a field just built or shifted): filing them anew beats taking each out of
        // crowded cells one by one, which scans the cell for every collider.
        if (movedStatics.Count > 64 && movedStatics.Count * 4 > statics.Count) { RebuildGrids(); return; }
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var c = movedStatics[i];
            c.queuedForRefresh = false;
            if (c.staticSlot < 0 || c.world != this) continue;
            var grid = c.grid;
            grid?.Remove(c);
            Refresh(c);
            (grid ?? (c.IsTrigger ? triggers : solids)).Insert(c);
        }
        movedStatics.Clear();
    }

    private void RebuildGrids()
    {
        for (int i = 0; i < movedStatics.Count; i++) movedStatics[i].queuedForRefresh = false;
        movedStatics.Clear();
        solids.Clear();
        triggers.Clear();
        for (int i = 0; i < statics.Count; i++) FileInGrid(statics[i]);
    }

    /// <summary>
    /// Keeps the contact bookkeeping sized for every collider touching at once. Colliders come in at a level load,
    /// so the room grows there (doubling), and contacts piling up in play never grow a set or a list mid-frame.
    /// </summary>
    private void MakeContactRoom()
    {
        int room = statics.Count + dynamics.Count;
        if (room <= contactRoom) return;
        room = Math.Max(room, contactRoom * 2);
        touching.EnsureCapacity(room);
        touchingBefore.EnsureCapacity(room);
        began.Capacity = Math.Max(began.Capacity, room);
        candidates.Capacity = Math.Max(candidates.Capacity, room);
        contactRoom = room;
    }

    private void FindContacts()
    {
        (touching, touchingBefore) = (touchingBefore, touching);
        touching.Clear();
        began.Clear();
        for (int i = 0; i < dynamics.Count; i++)
        {
            var d = dynamics[i];
            if (!d.Participates) continue;
            if (BruteForce)
            {
                for (int k = 0; k < statics.Count; k++) Consider(d, statics[k]);
                for (int k = 0; k < dynamics.Count; k++) Consider(d, dynamics[k]);
                continue;
            }
            candidates.Clear();
            int s = ++stamp;
            triggers.Query(d.bounds, s, candidates);
            if (d.IsTrigger) solids.Query(d.bounds, s, candidates);
            for (int k = 0; k < candidates.Count; k++) Consider(d, candidates[k]);
            var others = d.IsTrigger ? dynamics : dynamicTriggers;
            for (int k = 0; k < others.Count; k++) Consider(d, others[k]);
        }
        candidates.Clear();
    }

    private void Consider(Collider d, Collider c)
    {
        if (c == d || (!d.IsTrigger && !c.IsTrigger) || c.owner == d.owner) return;
        if (!d.bounds.Overlaps(c.bounds) || !c.Participates || !d.box.Overlaps(c.box)) return;
        long key = d.id < c.id ? ((long)d.id << 32) | (uint)c.id : ((long)c.id << 32) | (uint)d.id;
        if (touching.Add(key) && !touchingBefore.Contains(key)) began.Add((d, c));
    }

    private void Deliver()
    {
        // Handlers may create, switch off or destroy colliders; a contact whose collider went out of play is dropped.
        for (int i = 0; i < began.Count; i++)
        {
            var (a, b) = began[i];
            if (!a.Participates || !b.Participates) continue;
            Send(a.SceneObject, b);
            Send(b.SceneObject, a);
        }
        began.Clear();
    }

    private void Send(SceneObject o, Collider other)
    {
        if (!o.IsAlive) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnTriggerContact(other); }
            catch (Exception e) { engine.Fault(e); }
        }
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider a ray meets within <paramref name="maxDistance"/>, among those on the layers of
    /// <paramref name="layerMask"/>; triggers only when <paramref name="hitTriggers"/> is set.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        RefreshStatics();
        candidates.Clear();
        int s = ++stamp;
        solids.QueryRay(origin, dir, maxDistance, s, candidates);
        if (hitTriggers) triggers.QueryRay(origin, dir, maxDistance, s, candidates);
        float best = maxDistance;
        bool found = false;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? candidates : dynamics;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsTrigger && !hitTriggers) continue;
                if (!c.Participates || ((1 << c.SceneObject.Layer) & layerMask) == 0) continue;
                if (pass == 1 && Stale(c)) Refresh(c);
                if (!c.box.Raycast(origin, dir, best, out float t, out var normal)) continue;
                if (found && t >= hit.Distance) continue;
                hit = new RaycastHit(c, origin + dir * t, normal, t);
                best = t;
                found = true;
            }
        }
        candidates.Clear();
        return found;
    }
}
