using Platform.Scene;

namespace Content.Behaviours;

/// <summary>Stretches the trimmer's shaft from the machine's pivot (its parent) to the sliding head.</summary>
public sealed class Telescope : Behaviour
{
    /// <summary>The head at the far end of the machine model.</summary>
    public Transform? head;
    public float thickness = 0.05f;

    protected override void OnLateUpdate()
    {
        var pivot = Transform.Parent;
        if (head == null || pivot == null) return;
        float length = MathF.Max(0.05f, pivot.InverseTransformPoint(head.Position).Z);
        Transform.LocalPosition = new Vector3(0f, 0f, length * 0.5f);
        Transform.LocalScale = new Vector3(thickness, thickness, length);
    }
}
