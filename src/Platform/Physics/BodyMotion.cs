using System.Numerics;

namespace Platform.Physics;

/// <summary>How bodies move in one fixed step: integration for free bodies, measured motion for kinematic ones.</summary>
internal static class BodyMotion
{
    /// <summary>Semi-implicit Euler: velocity first (forces, gravity, drag), then position and rotation from it.</summary>
    public static void Integrate(Rigidbody b, float dt)
    {
        var v = b.Velocity + b.pendingAcceleration * dt;
        if (b.UseGravity) v += Rigidbody.Gravity * dt;
        b.pendingAcceleration = Vector3.Zero;
        if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);

        var w = b.AngularVelocity;
        if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
        float rate = w.Length();
        if (rate > b.MaxAngularVelocity && b.MaxAngularVelocity >= 0f)
        {
            w *= b.MaxAngularVelocity / rate;
            rate = b.MaxAngularVelocity;
        }

        b.Velocity = v;
        b.AngularVelocity = w;
        var t = b.Transform;
        if (v != Vector3.Zero) t.Position += v * dt;
        if (rate > 1e-9f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
        }
        b.hasSample = false;
    }

    /// <summary>
    /// Velocity of a kinematic body from where its transform went since the last sample, over the game time in
    /// between; a second step in the same frame (no time passed, nothing moved) keeps the last reading.
    /// </summary>
    public static void Measure(Rigidbody b, double now, float dt)
    {
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (b.hasSample)
        {
            var delta = pos - b.lastPosition;
            double elapsed = now - b.lastSampleTime;
            float span = elapsed > 1e-9 ? (float)elapsed : delta != Vector3.Zero || rot != b.lastRotation ? dt : 0f;
            if (span > 0f)
            {
                b.Velocity = delta / span;
                b.AngularVelocity = Turn(b.lastRotation, rot) / span;
            }
        }
        else
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
        b.lastPosition = pos;
        b.lastRotation = rot;
        b.lastSampleTime = now;
        b.hasSample = true;
    }

    /// <summary>The rotation from <paramref name="from"/> to <paramref name="to"/> as a world axis times an angle in radians.</summary>
    private static Vector3 Turn(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * angle;
    }
}
