using System.Diagnostics;

namespace Platform.Scene;

public abstract partial class Behaviour
{
    /// <summary>
    /// The behaviour state machine of one engine and the only writer of a behaviour's lifecycle flags (they are
    /// private to <see cref="Behaviour"/>, and this class is nested in it for that reason). It owns the every-frame
    /// and late lists, the pending start calls, the state refresh after enabling or activity changes, the creation
    /// calls held back while a scene recipe runs, and the destroy queues. The order of the calls it makes is
    /// documented on <see cref="Behaviour"/>; the frame stages that drive it, on <see cref="Engine.Frame"/>.
    /// </summary>
    internal sealed class Lifecycle
    {
        private readonly Engine engine;

        // The per-frame lists keep a null in the slot of a behaviour that left, and take new members only in
        // ApplyPendingChanges, so a pass never sees its own list change under it.
        private readonly List<Behaviour?> updaters = new();
        private readonly List<Behaviour?> lateUpdaters = new();
        private readonly List<Behaviour?> pendingUpdaters = new();
        private readonly List<Behaviour?> pendingLateUpdaters = new();
        private bool updatersDirty, lateDirty;

        private readonly List<Behaviour> pendingStarts = new();
        private readonly List<(SceneObject obj, double due)> destroyQueue = new();
        // Two lists taking turns, so a frame that destroys components allocates nothing; a destroy call that
        // destroys more components queues them into the other list, for the next frame's end. Their room covers a
        // sweep of the blade through a dense field (every cut block drops components), so play never grows them.
        private List<Component> componentDestroyQueue = new(ComponentDestroyRoom);
        private List<Component> componentDestroying = new(ComponentDestroyRoom);
        internal const int ComponentDestroyRoom = 1024;
        private readonly Stack<List<Behaviour>> scratchLists = new();

        private int buildDepth;
        private readonly List<SceneObject> builtObjects = new();
        private readonly HashSet<SceneObject> builtSet = new();
        private List<Component> attachQueue = new();
        // Queues already flushed, for the next build: a flush may build again (and so flush) while it attaches.
        private readonly Stack<List<Component>> spareAttachQueues = new();

        public Lifecycle(Engine engine)
        {
            this.engine = engine;
            WarmDestroyQueue();
        }

        /// <summary>
        /// Runs the delayed-destruction queue once through everything a frame does with it, while the engine starts:
        /// the queue's list of pairs is a library generic that cannot be compiled ahead, so otherwise the first
        /// delayed destruction (the picture game's first cut) compiles it in the middle of play. The room it ends
        /// with covers the few seconds of destructions a fast sweep queues, so play does not grow it.
        /// </summary>
        private void WarmDestroyQueue()
        {
            destroyQueue.Add((null!, double.NaN));
            destroyQueue[0] = destroyQueue[0];
            destroyQueue.RemoveAll(static e => double.IsNaN(e.due));
            destroyQueue.Capacity = 256;
        }

        /// <summary>True while a scene recipe runs: creation calls wait until it returns.</summary>
        public bool IsBuilding => buildDepth > 0;

        // ---- the frame's stages ---------------------------------------------------------------------

        /// <summary>Start calls of every behaviour enabled since the last pass.</summary>
        public void RunStarts()
        {
            // Starts may create behaviours whose starts run in the same pass, before any of them updates.
            for (int i = 0; i < pendingStarts.Count; i++)
            {
                var b = pendingStarts[i];
                b.pendingStart = false;
                if (b.started || !b.IsActiveAndEnabled) continue;
                b.started = true;
                try { b.OnStart(); }
                catch (Exception e) { engine.Fault(e); }
            }
            pendingStarts.Clear();
        }

        public void RunUpdates() => RunList(updaters, late: false);

        public void RunLateUpdates() => RunList(lateUpdaters, late: true);

        private void RunList(List<Behaviour?> list, bool late)
        {
            ApplyPendingChanges();
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                // Only started behaviours update: one enabled after this frame's starts waits for the next frame's.
                if (b == null || !b.started) continue;
                try
                {
                    if (late) b.OnLateUpdate(); else b.OnUpdate();
                }
                catch (Exception e) { engine.Fault(e); }
            }
        }

        /// <summary>
        /// The one place where the per-frame lists change, run before each pass. Removals first: compacting closes the
        /// gaps left by behaviours that were disabled or destroyed and renumbers the slots of those that stay. Then
        /// additions, in the order the behaviours were enabled, so every-frame calls run in enable order and a
        /// behaviour that left and came back takes its place at the end.
        /// </summary>
        private void ApplyPendingChanges()
        {
            if (updatersDirty) { Compact(updaters, late: false); updatersDirty = false; }
            if (lateDirty) { Compact(lateUpdaters, late: true); lateDirty = false; }
            Append(pendingUpdaters, updaters, late: false);
            Append(pendingLateUpdaters, lateUpdaters, late: true);
            Validate();
        }

        /// <summary>
        /// Debug builds check what the fast paths trust: <see cref="LeaveLists"/> clears a slot by the index the
        /// behaviour holds without searching, so every listed behaviour must hold its own index.
        /// </summary>
        [Conditional("DEBUG")]
        internal void Validate()
        {
            ValidateList(updaters, pendingUpdaters, late: false);
            ValidateList(lateUpdaters, pendingLateUpdaters, late: true);
        }

        private static void ValidateList(List<Behaviour?> list, List<Behaviour?> pending, bool late)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b != null && (late ? b.lateUpdateSlot : b.updateSlot) != i)
                    throw new InvalidOperationException($"{b} sits at {i} of the {(late ? "late" : "every-frame")} list but holds another slot.");
            }
            for (int i = 0; i < pending.Count; i++)
            {
                var b = pending[i];
                if (b != null && (late ? b.lateUpdateSlot : b.updateSlot) != PendingSlot(i))
                    throw new InvalidOperationException($"{b} waits at {i} to join a per-frame list but holds another slot.");
            }
        }

        private static void Compact(List<Behaviour?> list, bool late)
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
        }

        private static void Append(List<Behaviour?> pending, List<Behaviour?> list, bool late)
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var b = pending[i];
                if (b == null) continue;
                if (late) b.lateUpdateSlot = list.Count; else b.updateSlot = list.Count;
                list.Add(b);
            }
            pending.Clear();
        }

        // A slot below -1 is a place in the pending list: -2 is its first entry.
        private static int PendingSlot(int index) => -2 - index;

        private void JoinLists(Behaviour b)
        {
            if (b.typeInfo.hasUpdate && b.updateSlot == -1) { b.updateSlot = PendingSlot(pendingUpdaters.Count); pendingUpdaters.Add(b); }
            if (b.typeInfo.hasLateUpdate && b.lateUpdateSlot == -1) { b.lateUpdateSlot = PendingSlot(pendingLateUpdaters.Count); pendingLateUpdaters.Add(b); }
        }

        private void LeaveLists(Behaviour b)
        {
            if (b.updateSlot >= 0) { updaters[b.updateSlot] = null; updatersDirty = true; }
            else if (b.updateSlot < -1) pendingUpdaters[PendingSlot(b.updateSlot)] = null;
            b.updateSlot = -1;
            if (b.lateUpdateSlot >= 0) { lateUpdaters[b.lateUpdateSlot] = null; lateDirty = true; }
            else if (b.lateUpdateSlot < -1) pendingLateUpdaters[PendingSlot(b.lateUpdateSlot)] = null;
            b.lateUpdateSlot = -1;
        }

        // ---- state refresh -------------------------------------------------------------------------

        /// <summary>Brings a behaviour's calls in line with its enabled flag and its object's activity.</summary>
        public void Refresh(Behaviour b)
        {
            if (b.destroyed || b.owner == null || b.owner.IsTemplate || !b.owner.IsAlive) return;
            if (buildDepth > 0) return;
            bool active = b.owner.ActiveInHierarchy;
            if (active && !b.created)
            {
                b.created = true;
                try { b.OnCreate(); }
                catch (Exception e) { engine.Fault(e); }
                if (b.destroyed) return;
                active = b.owner.ActiveInHierarchy;
            }
            // Waiting routines end with their object's deactivation, not with a disabled behaviour.
            if (!active) engine.Routines.StopAll(b);
            bool want = active && b.Enabled;
            if (want && !b.enabledCalled)
            {
                b.enabledCalled = true;
                JoinLists(b);
                if (!b.started && !b.pendingStart) { b.pendingStart = true; pendingStarts.Add(b); }
                try { b.OnEnable(); }
                catch (Exception e) { engine.Fault(e); }
            }
            else if (!want && b.enabledCalled)
            {
                CallDisable(b);
            }
        }

        /// <summary>Refreshes every behaviour of <paramref name="root"/>'s hierarchy.</summary>
        public void RefreshTree(SceneObject root)
        {
            var list = RentList();
            CollectBehaviours(root, list);
            for (int i = 0; i < list.Count; i++) Refresh(list[i]);
            ReturnList(list);
        }

        /// <summary>An object was activated or deactivated.</summary>
        public void OnActiveChanged(SceneObject o)
        {
            engine.HierarchyTouched();
            engine.MarkDrawnBelow(o);
            // During a build the object's behaviours catch up with its activity when the build ends.
            if (buildDepth > 0) { builtObjects.Add(o); return; }
            RefreshTree(o);
        }

        /// <summary>A live object was created.</summary>
        public void OnObjectCreated(SceneObject o)
        {
            if (buildDepth > 0) builtObjects.Add(o);
        }

        /// <summary>A component joined a live object.</summary>
        public void OnComponentAdded(Component c)
        {
            engine.HierarchyTouched();
            if (buildDepth > 0) { attachQueue.Add(c); return; }
            c.Attached();
            if (c is Behaviour b) Refresh(b);
        }

        /// <summary>The components of a fresh copy joined it: they are attached and refreshed, or queued during a build.</summary>
        public void OnCopied(SceneObject root, List<(Component src, Component dst)> copies)
        {
            if (buildDepth > 0)
            {
                foreach (var (_, dst) in copies) if (dst is not Platform.Scene.Transform) attachQueue.Add(dst);
                return;
            }
            foreach (var (_, dst) in copies) if (dst is not Platform.Scene.Transform) dst.Attached();
            RefreshTree(root);
        }

        /// <summary>The components of a copy made ahead, now brought into the scene, in the order <see cref="OnCopied(SceneObject, List{ValueTuple{Component, Component}})"/> takes a fresh copy's.</summary>
        public void OnCopied(SceneObject root, List<Component> copies)
        {
            if (buildDepth > 0)
            {
                for (int i = 0; i < copies.Count; i++) if (copies[i] is not Platform.Scene.Transform) attachQueue.Add(copies[i]);
                return;
            }
            for (int i = 0; i < copies.Count; i++) if (copies[i] is not Platform.Scene.Transform) copies[i].Attached();
            RefreshTree(root);
        }

        /// <summary>Runs <paramref name="build"/> with creation calls held back until it returns, so authored fields are set first.</summary>
        public void Build(Action build)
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
            var attached = TakeAttachQueue();
            foreach (var c in attached) c.Attached();
            for (int i = 0; i < list.Count; i++) Refresh(list[i]);
            // Behaviours added to objects that existed before the build are outside the built hierarchies.
            foreach (var c in attached) if (c is Behaviour b) Refresh(b);
            ReturnList(list);
            attached.Clear();
            spareAttachQueues.Push(attached);
        }

        /// <summary>Takes the components queued during the build; attaching them may queue more for a later build.</summary>
        private List<Component> TakeAttachQueue()
        {
            var taken = attachQueue;
            attachQueue = spareAttachQueues.Count > 0 ? spareAttachQueues.Pop() : new List<Component>();
            return taken;
        }

        /// <summary>
        /// Calls <paramref name="call"/> with <paramref name="state"/> on every active and enabled behaviour below
        /// <paramref name="roots"/>; a static <paramref name="call"/> that takes what it needs as the state allocates nothing.
        /// </summary>
        public void Broadcast<TState>(IReadOnlyList<SceneObject> roots, TState state, Action<Behaviour, TState> call)
        {
            var list = RentList();
            for (int i = 0; i < roots.Count; i++) CollectBehaviours(roots[i], list);
            for (int i = 0; i < list.Count; i++)
            {
                if (!list[i].IsActiveAndEnabled) continue;
                try { call(list[i], state); }
                catch (Exception e) { engine.Fault(e); }
            }
            ReturnList(list);
        }

        // ---- destruction ---------------------------------------------------------------------------

        public void Destroy(SceneObject o, float delay)
        {
            if (!o.IsAlive) return;
            if (o.IsTemplate) { o.alive = false; return; }
            destroyQueue.Add((o, engine.Clock.Time + Math.Max(0f, delay)));
        }

        public void DestroyComponent(Component c)
        {
            if (c is Platform.Scene.Transform) { Destroy(c.SceneObject, 0f); return; }
            componentDestroyQueue.Add(c);
        }

        /// <summary>The end of the frame: components first, then the objects whose time has come.</summary>
        public void RunScheduledDestructions()
        {
            if (componentDestroyQueue.Count > 0)
            {
                (componentDestroying, componentDestroyQueue) = (componentDestroyQueue, componentDestroying);
                try
                {
                    for (int i = 0; i < componentDestroying.Count; i++) DestroyComponentNow(componentDestroying[i]);
                }
                finally { componentDestroying.Clear(); }
            }
            if (destroyQueue.Count == 0) return;
            double now = engine.Clock.Time;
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
            if (c is Behaviour b)
            {
                if (b.enabledCalled) CallDisable(b);
                StopTimers(b);
                if (b.created) CallDestroy(b);
            }
            c.destroyed = true;
            engine.HierarchyTouched();
            c.OnRemovedInternal();
            c.owner.RemoveComponentInternal(c);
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
                if (list[i].enabledCalled) CallDisable(list[i]);
            }
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                StopTimers(b);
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
            engine.Forget(o);
            o.alive = false;
            engine.HierarchyTouched();
        }

        /// <summary>A scene load: every object not kept across loads goes now, and so do its pending destructions.</summary>
        public void DestroyAllNotKept(IReadOnlyList<SceneObject> roots)
        {
            var doomed = new List<SceneObject>();
            for (int i = 0; i < roots.Count; i++) if (!roots[i].keepAcrossLoads) doomed.Add(roots[i]);
            foreach (var r in doomed) DestroyNow(r);
            destroyQueue.RemoveAll(e => !e.obj.IsAlive);
        }

        private void StopTimers(Behaviour b)
        {
            engine.Routines.StopAll(b);
            engine.DelayedCalls.CancelAll(b);
        }

        /// <summary>The disable call of a behaviour that had its enable call; it leaves the per-frame lists first.</summary>
        private void CallDisable(Behaviour b)
        {
            b.enabledCalled = false;
            LeaveLists(b);
            try { b.OnDisable(); }
            catch (Exception e) { engine.Fault(e); }
        }

        private void CallDestroy(Behaviour b)
        {
            try { b.OnDestroy(); }
            catch (Exception e) { engine.Fault(e); }
        }

        // ---- walking -------------------------------------------------------------------------------

        private static void CollectBehaviours(SceneObject o, List<Behaviour> into)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b && !b.destroyed) into.Add(b);
            var t = o.Transform;
            for (int i = 0; i < t.ChildCount; i++) CollectBehaviours(t.GetChild(i).SceneObject, into);
        }

        private List<Behaviour> RentList() => scratchLists.Count > 0 ? scratchLists.Pop() : new List<Behaviour>();

        private void ReturnList(List<Behaviour> list)
        {
            list.Clear();
            scratchLists.Push(list);
        }
    }
}
