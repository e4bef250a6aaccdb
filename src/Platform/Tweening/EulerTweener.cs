/*
 * Interpolates a rotation axis by axis in degrees, not between quaternions, so a turn can exceed
 * half a circle. Setup stores the request, Begin reads the start and fixes the change per axis,
 * and ApplyEased depends on both.
 */
using System.Numerics;

namespace Platform.Tweening;

/// <summary>Tweens a rotation through Euler angles, the short way or literally (full turns allowed).</summary>
internal sealed class EulerTweener : Tweener
{
    internal ValueAccess<Quaternion> access;
    internal Vector3 endEuler;
    internal RotateMode mode;
    private Quaternion startRotation;
    private Vector3 startEuler;
    private Vector3 change;

    internal void Setup(ValueAccess<Quaternion> valueAccess, Vector3 end, float seconds, RotateMode rotateMode)
    {
        access = valueAccess;
        endEuler = end;
        mode = rotateMode;
        duration = Math.Max(0f, seconds);
    }

    internal override void Begin()
    {
        startRotation = access.Read();
        startEuler = Mathx.ToEuler(startRotation);
        if (mode == RotateMode.Fast)
        {
            // From 350 to 370, the end wraps to 10, the difference is -340, and Shortest makes it
            // +20.
            change = new Vector3(
                Shortest(Mathx.Repeat360(endEuler.X) - startEuler.X),
                Shortest(Mathx.Repeat360(endEuler.Y) - startEuler.Y),
                Shortest(Mathx.Repeat360(endEuler.Z) - startEuler.Z));
        }
        else
        {
            change = endEuler - startEuler;
        }
    }

    // Both angles are in [0, 360), so the difference is within one turn either way.
    private static float Shortest(float delta)
    {
        // Exactly half a turn keeps its sign: 180 and -180 both pass unchanged.
        if (delta > 180f) return delta - 360f;
        if (delta < -180f) return delta + 360f;
        return delta;
    }

    internal override void ApplyEased(float eased, int cycle)
    {
        if (cycle == 0)
        {
            // Writes back the quaternion as read, since a round trip through Euler angles could
            // alter it slightly.
            if (eased == 0f) { access.Write(startRotation); return; }
            if (eased == 1f) { access.Write(Mathx.FromEuler(endEuler)); return; }
        }
        // Each cycle adds one whole change: cycle 2 at eased 0.5 gives the start plus 2.5 changes.
        access.Write(Mathx.FromEuler(startEuler + change * (cycle + eased)));
    }

    internal override void Clear()
    {
        base.Clear();
        // Drops the getter and setter so a pooled tween does not keep them alive.
        access = default;
    }
}
