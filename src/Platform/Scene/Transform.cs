using System.Numerics;
using Platform.Physics;

namespace Platform.Scene;

/// <summary>Which frame a translation is expressed in.</summary>
public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object, with an optional parent. Axes: y up, x right, z forward
/// (left-handed); Euler angles apply z, then x, then y and read back in [0, 360).
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;
    private int version;
    /// <summary>Told of every pose change while a static collider sits on this transform.</summary>
    internal PhysicsWorld? poseWatcher;
    /// <summary>The renderers on this transform's object, told of every pose change.</summary>
    internal Platform.Rendering.MeshRenderer? drawnBy;

    /// <summary>Bumped whenever this transform's world pose may have changed (renderers and physics cache by it).</summary>
    public int Version => version;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so adding up to that many later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        // A root's world position is its local one: no matrix needs building to read it.
        get { if (parent == null) return LocalPosition; UpdateWorld(); return world.Translation; }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { if (parent == null) return localRotation; UpdateWorld(); return worldRotation; }
        set
        {
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.FromEuler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld { get { UpdateWorld(); return world; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="delta"/>, in the object's own rotated frame or in world axes.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>, keeping <paramref name="worldUp"/> as up.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }
        bool wasActive = SceneObject.ActiveInHierarchy;
        parent?.RemoveChild(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorldPose)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Safe(scale.X, ps.X), Safe(scale.Y, ps.Y), Safe(scale.Z, ps.Z));
            localRotation = newParent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            MarkDirty();
            // Through the property: a UI rectangle keeps its position as an anchored position.
            LocalPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
        }
        OnParentChanged();
        MarkDirty();
        var so = SceneObject;
        if (!so.IsTemplate && so.IsAlive && wasActive != so.ActiveInHierarchy) so.Engine.Lifecycle.OnActiveChanged(so);
        so.Engine.OnHierarchyChanged(so);

        static float Safe(float v, float d) => MathF.Abs(d) < 1e-12f ? v : v / d;
    }

    /// <summary>Detaches from the parent, keeping the world pose.</summary>
    public void Unparent() => SetParent(null, true);

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.Engine.RootIndexOf(SceneObject);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) { SceneObject.Engine.SetRootIndex(SceneObject, index); return; }
        parent.RemoveChild(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        SceneObject.Engine.OnHierarchyChanged(SceneObject);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with that name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    protected virtual void OnParentChanged() { }

    /// <summary>Marks this transform and its descendants as needing their world pose recomputed.</summary>
    protected internal void MarkDirty()
    {
        version++;
        for (var r = drawnBy; r != null; r = r.nextOnObject) r.MarkDrawn();
        poseWatcher?.OnPoseChanged(this);
        if (worldDirty && children.Count == 0) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = LocalMatrix(LocalPosition, localRotation, localScale);
        if (parent == null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            world = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same numbers as multiplying the three matrices,
    /// whose products with their zero entries add nothing, at a fraction of the cost (tweens move thousands a frame).
    /// </summary>
    private static Matrix4x4 LocalMatrix(Vector3 p, Quaternion q, Vector3 s)
    {
        var r = Matrix4x4.CreateFromQuaternion(q);
        return new Matrix4x4(
            s.X * r.M11, s.X * r.M12, s.X * r.M13, 0f,
            s.Y * r.M21, s.Y * r.M22, s.Y * r.M23, 0f,
            s.Z * r.M31, s.Z * r.M32, s.Z * r.M33, 0f,
            p.X, p.Y, p.Z, 1f);
    }

    internal void DetachChildForDestroy(Transform child) => RemoveChild(child);

    /// <summary>
    /// Takes <paramref name="child"/> out of the children, looked for by reference from the back: children leave
    /// mostly in the reverse of the order they came (a level's cut halves given back as it unloads, a hierarchy
    /// destroyed), and a search from the front made that quadratic in a pool of a thousand blocks.
    /// </summary>
    private void RemoveChild(Transform child)
    {
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(children[i], child)) continue;
            children.RemoveAt(i);
            return;
        }
    }
    internal List<Transform> ChildList => children;

    internal void SetLocalPoseRaw(Vector3 p, Quaternion r, Vector3 s)
    {
        localPosition = p; localRotation = r; localScale = s;
        MarkDirty();
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Transform)source;
        SetLocalPoseRaw(s.localPosition, s.localRotation, s.localScale);
    }
}
