namespace Platform.Tweening;

/// <summary>Severity of a message of the tween service.</summary>
public enum TweenLogLevel
{
    Error,
    Warning,
    Info,
}
