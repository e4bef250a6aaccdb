/// <summary>"Cut fellow" is the point the blade follows. The steering point: moved by the joystick once steering is allowed, always kept inside the field's box.</summary>
using Platform.Controls;
using Platform.Scene;

public sealed class CutFellowManager : Behaviour
{
    public float speed;
    public VariableJoystick? joystick;
    public bool canCut;

    /// <summary>The box the point is kept in, world y and z.</summary>
    public const float MinY = 1.3f, MaxY = 7.8f, MinZ = 3.5f, MaxZ = 8.4f;

    protected override void OnUpdate()
    {
        var t = Transform;
        if (canCut && joystick != null)
        {
            float h = joystick.Horizontal, v = joystick.Vertical;
            t.Translate(new Vector3(-v, 0f, h) * (Engine.Clock.DeltaTime * speed), Space.Self);
        }
        var p = t.Position;
        t.Position = new Vector3(p.X, Math.Clamp(p.Y, MinY, MaxY), Math.Clamp(p.Z, MinZ, MaxZ));
    }
}
