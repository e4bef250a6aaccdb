namespace Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next fixed step (Δv = F / m × step).</summary>
    Force,
    /// <summary>An instantaneous change of momentum (Δv = impulse / m), applied at once.</summary>
    Impulse,
    /// <summary>An instantaneous change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration acting over the next fixed step, whatever the mass.</summary>
    Acceleration,
}
