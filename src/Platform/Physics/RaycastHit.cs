using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>What a ray cast met first.</summary>
public readonly struct RaycastHit
{
    public readonly Collider Collider;
    /// <summary>World point where the ray entered the collider.</summary>
    public readonly Vector3 Point;
    /// <summary>World normal of the face the ray entered through.</summary>
    public readonly Vector3 Normal;
    public readonly float Distance;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    public Transform Transform => Collider.Transform;
}
