namespace Platform.Tweening;

/// <summary>Which messages of the tween service reach its log sink.</summary>
public enum LogBehaviour
{
    ErrorsOnly,
    /// <summary>Errors and warnings.</summary>
    Default,
    /// <summary>Errors, warnings and information.</summary>
    Verbose,
}
