using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>A box in world space: a centre, three unit axes and the half size along each.</summary>
public readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    /// <summary>Half the box's size along <see cref="AxisX"/>, <see cref="AxisY"/> and <see cref="AxisZ"/>.</summary>
    public readonly Vector3 Extents;

    public OrientedBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 extents)
    {
        Center = center; AxisX = axisX; AxisY = axisY; AxisZ = axisZ; Extents = extents;
    }

    /// <summary>The box <paramref name="size"/> around <paramref name="localCenter"/> carried into the world by <paramref name="localToWorld"/>.</summary>
    public static OrientedBox FromLocal(in Matrix4x4 localToWorld, Vector3 localCenter, Vector3 size)
    {
        var bx = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        var by = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        var bz = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33);
        float lx = bx.Length(), ly = by.Length(), lz = bz.Length();
        // A flattened axis keeps a usable direction; its extent is zero anyway.
        var ax = lx > 1e-12f ? bx / lx : Vector3.UnitX;
        var ay = ly > 1e-12f ? by / ly : Vector3.UnitY;
        var az = lz > 1e-12f ? bz / lz : Vector3.UnitZ;
        var extents = new Vector3(MathF.Abs(size.X) * 0.5f * lx, MathF.Abs(size.Y) * 0.5f * ly, MathF.Abs(size.Z) * 0.5f * lz);
        return new OrientedBox(Vector3.Transform(localCenter, localToWorld), ax, ay, az, extents);
    }

    /// <summary>The smallest axis-aligned box around this one.</summary>
    public Aabb Bounds
    {
        get
        {
            var h = Vector3.Abs(AxisX) * Extents.X + Vector3.Abs(AxisY) * Extents.Y + Vector3.Abs(AxisZ) * Extents.Z;
            return new Aabb(Center - h, Center + h);
        }
    }

    /// <summary>True when the boxes share any point (touching counts), by the separating-axis test.</summary>
    public bool Overlaps(in OrientedBox b)
    {
        const float Eps = 1e-6f;
        var a = this;
        var d = b.Center - a.Center;
        var ea = a.Extents;
        var eb = b.Extents;

        // Rotation of b in a's frame, and its absolute value padded so near-parallel edges do not fake a separation.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float q00 = MathF.Abs(r00) + Eps, q01 = MathF.Abs(r01) + Eps, q02 = MathF.Abs(r02) + Eps;
        float q10 = MathF.Abs(r10) + Eps, q11 = MathF.Abs(r11) + Eps, q12 = MathF.Abs(r12) + Eps;
        float q20 = MathF.Abs(r20) + Eps, q21 = MathF.Abs(r21) + Eps, q22 = MathF.Abs(r22) + Eps;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        // a's faces
        if (MathF.Abs(t0) > ea.X + eb.X * q00 + eb.Y * q01 + eb.Z * q02) return false;
        if (MathF.Abs(t1) > ea.Y + eb.X * q10 + eb.Y * q11 + eb.Z * q12) return false;
        if (MathF.Abs(t2) > ea.Z + eb.X * q20 + eb.Y * q21 + eb.Z * q22) return false;
        // b's faces
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea.X * q00 + ea.Y * q10 + ea.Z * q20 + eb.X) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea.X * q01 + ea.Y * q11 + ea.Z * q21 + eb.Y) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea.X * q02 + ea.Y * q12 + ea.Z * q22 + eb.Z) return false;
        // edge pairs
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea.Y * q20 + ea.Z * q10 + eb.Y * q02 + eb.Z * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea.Y * q21 + ea.Z * q11 + eb.X * q02 + eb.Z * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea.Y * q22 + ea.Z * q12 + eb.X * q01 + eb.Y * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ea.X * q20 + ea.Z * q00 + eb.Y * q12 + eb.Z * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea.X * q21 + ea.Z * q01 + eb.X * q12 + eb.Z * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea.X * q22 + ea.Z * q02 + eb.X * q11 + eb.Y * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ea.X * q10 + ea.Y * q00 + eb.Y * q22 + eb.Z * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea.X * q11 + ea.Y * q01 + eb.X * q22 + eb.Z * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea.X * q12 + ea.Y * q02 + eb.X * q21 + eb.Y * q20) return false;
        return true;
    }

    /// <summary>Distance along a unit <paramref name="direction"/> at which the ray enters the box, with the entry face's normal; false when it misses.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var rel = origin - Center;
        float tMin = 0f, tMax = maxDistance;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
            float e = i == 0 ? Extents.X : i == 1 ? Extents.Y : Extents.Z;
            float o = Vector3.Dot(rel, axis);
            float dir = Vector3.Dot(direction, axis);
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (o < -e || o > e) return false;
                continue;
            }
            float inv = 1f / dir;
            float t1 = (-e - o) * inv, t2 = (e - o) * inv;
            // The face met first is the one facing back along the ray.
            float sign = dir > 0f ? -1f : 1f;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        distance = tMin;
        // A ray starting inside reports the reverse of its direction.
        normal = enterAxis < 0 ? -direction : (enterAxis == 0 ? AxisX : enterAxis == 1 ? AxisY : AxisZ) * enterSign;
        return true;
    }
}
