using Platform.Scene;

namespace Content.Behaviours;

/// <summary>Breathes its object's scale gently, in real time, so a hint draws the eye without moving.</summary>
public sealed class Pulse : Behaviour
{
    public float amount = 0.06f;
    public float period = 1.2f;
    private float phase;

    protected override void OnEnable() => phase = 0f;

    protected override void OnUpdate()
    {
        phase = (phase + Engine.Clock.UnscaledDeltaTime / period) % 1f;
        Transform.LocalScale = new Vector3(1f + amount * MathF.Sin(phase * 2f * MathF.PI));
    }
}
