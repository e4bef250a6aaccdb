namespace Platform.Tweening;

/// <summary>How freely the direction of a shake changes from one swing to the next.</summary>
public enum ShakeRandomnessMode
{
    /// <summary>Every swing may turn by up to the full randomness.</summary>
    Full,
    /// <summary>The allowed turn shrinks along the shake, so it settles into an even back-and-forth.</summary>
    Harmonic,
}
