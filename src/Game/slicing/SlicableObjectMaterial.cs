/*
 * Each update copies two markers' current positions into shader vectors, through property ids
 * looked up once per object.
 */
using Platform.Rendering;
using Platform.Scene;

namespace Tessaro;

/// <summary>Feeds the world positions of two markers into a material every frame.</summary>
public sealed class SlicableObjectMaterial : Behaviour
{
    public Material? material;
    public Transform? firstPoint;
    public Transform? secondPoint;
    [NotAuthored] public int firstPointId = ShaderProperty.ToId("_Point1");
    [NotAuthored] public int secondPointId = ShaderProperty.ToId("_Point2");

    protected override void OnUpdate()
    {
        // Everything is checked before either write, so losing one marker leaves both points at
        // their last values, not one moving alone.
        if (material == null || !firstPoint.Alive() || !secondPoint.Alive()) return;
        // A marker at (1, 2, 3) arrives as (1, 2, 3, 0).
        material.SetVector(firstPointId, new Vector4(firstPoint!.Position, 0f));
        material.SetVector(secondPointId, new Vector4(secondPoint!.Position, 0f));
    }
}
