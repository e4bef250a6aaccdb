using System.Numerics;
using Platform.Scene;

namespace Platform;

/// <summary>
/// Moves its object after a target. In the late every-frame call, after every update and tween of the frame:
/// the followed point eases toward the target's position plus <see cref="FollowOffset"/> (world axes) with a
/// damping time, the rig optionally turns to look at the target, and then the <see cref="CameraOffset"/> on the
/// same object, if any, shifts the result in the rig's own frame. The followed point is kept apart from the
/// transform, so the offset never feeds back into the follow. Whatever moves the rig's own object in an every-frame
/// call is overridden here; move the target instead.
/// </summary>
public sealed class CameraRig : Behaviour
{
    private Vector3 followed;
    private Quaternion facing = Quaternion.Identity;
    private bool placed;
    private CameraOffset? offset;

    [field: Authored] public Transform? Target { get; set; }
    /// <summary>Where the rig sits relative to the target, in world axes.</summary>
    [field: Authored] public Vector3 FollowOffset { get; set; } = new(-10f, 0f, 0f);
    /// <summary>On start, take the rig's current distance to the target as <see cref="FollowOffset"/>.</summary>
    [field: Authored] public bool KeepStartingOffset { get; set; }
    /// <summary>Seconds to close most (63 %) of the gap to the followed point; 0 follows rigidly.</summary>
    [field: Authored] public float Damping { get; set; } = 0.15f;
    /// <summary>Turn to face the target each frame; otherwise the rig keeps its own rotation.</summary>
    [field: Authored] public bool LookAtTarget { get; set; }
    /// <summary>Seconds to close most of the turn toward the target; 0 turns at once.</summary>
    [field: Authored] public float RotationDamping { get; set; } = 0.1f;
    /// <summary>Follow in real time, untouched by the time scale.</summary>
    [field: Authored] public bool UnscaledTime { get; set; }

    /// <summary>The followed point before the offset extension, in world space.</summary>
    public Vector3 FollowedPosition => followed;

    protected internal override void OnStart()
    {
        if (KeepStartingOffset && Target.Alive()) FollowOffset = Transform.Position - Target!.Position;
        Snap();
    }

    protected internal override void OnLateUpdate()
    {
        if (!placed) { Snap(); return; }
        var engine = Engine;
        float dt = UnscaledTime ? engine.Clock.UnscaledDeltaTime : engine.Clock.DeltaTime;
        if (Target.Alive())
        {
            followed = Vector3.Lerp(followed, Target!.Position + FollowOffset, Ease(dt, Damping));
            if (LookAtTarget) facing = Quaternion.Slerp(facing, Aim(facing), Ease(dt, RotationDamping));
        }
        Apply();
    }

    /// <summary>Jumps to the followed point and facing at once, with no easing (a cut).</summary>
    public void Snap()
    {
        var t = Transform;
        var shift = Shift();
        facing = t.Rotation;
        // Undo the shift the transform already carries, so a snap on a placed rig lands on the same point.
        followed = placed ? followed : t.Position - Vector3.Transform(shift, facing);
        if (Target.Alive())
        {
            followed = Target!.Position + FollowOffset;
            if (LookAtTarget) facing = Aim(facing);
        }
        placed = true;
        Apply();
    }

    private Quaternion Aim(Quaternion current)
    {
        var dir = Target!.Position - followed;
        return dir.LengthSquared() < 1e-10f ? current : Mathx.LookRotation(dir, Vector3.UnitY);
    }

    private void Apply()
    {
        var shift = Shift();
        var t = Transform;
        if (LookAtTarget) t.Rotation = facing;
        t.Position = followed + Vector3.Transform(shift, LookAtTarget ? facing : t.Rotation);
    }

    private Vector3 Shift()
    {
        if (!offset.Alive()) offset = GetComponent<CameraOffset>();
        return offset.Alive() ? offset!.Offset : Vector3.Zero;
    }

    private static float Ease(float dt, float damping) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);
}
