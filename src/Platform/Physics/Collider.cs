using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// Base of colliders. A collider moves with the rigid body on its own object (if any); without one it is static and
/// sits in the physics world's grid until its transform, shape or trigger flag changes. Disabled colliders and those
/// of inactive objects take no part in contacts or ray casts.
/// </summary>
public abstract class Collider : Component
{
    [Authored] private bool enabled = true;
    [Authored] private bool isTrigger;

    // Bookkeeping of the physics world; never authored.
    internal int id;
    internal Transform? tf;
    internal Rigidbody? body;
    internal PhysicsWorld? world;
    internal int seenVersion = int.MinValue;
    internal bool shapeDirty = true;
    internal OrientedBox box;
    internal Aabb bounds;
    internal SpatialGrid? grid;
    internal int cellMinX, cellMinY, cellMinZ, cellMaxX, cellMaxY, cellMaxZ;
    internal bool oversized;
    internal int queryStamp;
    internal int dynamicSlot = -1;
    internal int staticSlot = -1;
    internal int triggerSlot = -1;
    internal bool queuedForRefresh;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>A trigger reports contacts instead of being solid.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.OnColliderChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => body;

    /// <summary>The collider's current box in world space, computed from its transform now.</summary>
    public OrientedBox WorldBox => ComputeWorldBox(SceneObject.Transform.LocalToWorld);

    /// <summary>Axis-aligned world bounds of <see cref="WorldBox"/>.</summary>
    public Aabb Bounds => WorldBox.Bounds;

    internal abstract OrientedBox ComputeWorldBox(in Matrix4x4 localToWorld);

    /// <summary>Takes part in contacts right now: enabled, alive and on an object active in the hierarchy.</summary>
    internal bool Participates => enabled && !destroyed && owner is { ActiveInHierarchy: true };

    /// <summary>Copies the authored fields this class declares (a field of grass blocks copies thousands of colliders in a row).</summary>
    private protected void CopyColliderFrom(Collider source)
    {
        enabled = source.enabled;
        isTrigger = source.isTrigger;
    }

    /// <summary>Tells the world that the shape changed, so a static collider is filed again.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        world?.OnShapeChanged(this);
    }

    protected internal override void Attached()
    {
        Engine.Tracked<Collider>().Add(this);
        Engine.Physics.Add(this);
    }

    protected internal override void Detached()
    {
        Engine.Tracked<Collider>().Remove(this);
        world?.Remove(this);
    }
}
