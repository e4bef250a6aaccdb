namespace Platform.Tweening;

/// <summary>How an Euler-angle rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the short way round, never more than half a turn.</summary>
    Fast,
    /// <summary>The end angles are reached literally: from 0 to -360 is one full turn.</summary>
    FastBeyond360,
}
