using Platform.Scene;

namespace Content.Behaviours;

/// <summary>The trimmer's spinning line: faces the wall whatever the shaft's angle and turns fast.</summary>
public sealed class TrimmerHead : Behaviour
{
    /// <summary>Turns per second.</summary>
    public float turnsPerSecond = 6f;
    private float angle;

    private static readonly Quaternion FacingWall = Mathx.LookRotation(Vector3.UnitX, Vector3.UnitY);

    protected override void OnLateUpdate()
    {
        angle = (angle + turnsPerSecond * 360f * Engine.Clock.DeltaTime) % 360f;
        Transform.Rotation = FacingWall * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathx.Deg2Rad);
    }
}
