namespace Platform.Tweening;

/// <summary>One entry on a sequence's timeline: a tween spanning start..end, or a callback at start.</summary>
internal struct SequenceItem
{
    public double start;
    public double end;
    public Tween? tween;
    public Action? callback;
}
