using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// Moves its object by velocity in each fixed physics step (gravity, drag, no collision response). A kinematic body
/// is moved by its transform instead and reports the velocity of that motion.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Acceleration of every body that uses gravity.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [Authored] private bool isKinematic;
    [Authored] private float mass = 1f;
    [field: Authored] public bool UseGravity { get; set; } = true;
    /// <summary>Linear drag per second; 0 keeps the velocity.</summary>
    [field: Authored] public float Drag { get; set; }
    /// <summary>Angular drag per second.</summary>
    [field: Authored] public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Spin above this many radians per second is cut back; well above the 20 to 40 a cut piece is thrown with, it only stops runaway values.</summary>
    [field: Authored] public float MaxAngularVelocity { get; set; } = 50f;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }
    /// <summary>World angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity { get; set; }

    internal Vector3 pendingAcceleration;
    internal bool hasSample;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation;
    internal double lastSampleTime;
    internal int bodySlot = -1;

    /// <summary>A kinematic body ignores forces and gravity; its velocity follows its transform's motion.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            hasSample = false;
            pendingAcceleration = Vector3.Zero;
        }
    }

    public float Mass
    {
        get => mass;
        set => mass = value > 1e-7f ? value : 1e-7f;
    }

    /// <summary>Pushes the body; see <see cref="ForceMode"/>. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            default: pendingAcceleration += force / mass; break;
        }
    }

    protected internal override void Attached() => Engine.Physics.Add(this);

    protected internal override void Detached() => Engine.Physics.Remove(this);
}
