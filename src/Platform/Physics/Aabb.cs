/*
 * Gives colliders cheap world bounds, which the physics world compares to reject pairs before the
 * costlier oriented-box test.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Physics;

/// <summary>An axis-aligned box in world space, by its corners.</summary>
public readonly struct Aabb
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    /// <summary>
    /// Corners are stored as given, so callers must pass min &lt;= max on each axis.
    /// </summary>
    public Aabb(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    /// <summary>
    /// Touching counts: X ranges 0..1 and 1..2 overlap, while a gap on one axis separates the
    /// boxes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Also covers any gap between the two: X ranges 0..1 and 3..4 give 0..4.
    /// </summary>
    public Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public override string ToString() => $"[{Min} .. {Max}]";
}
