/*
 * Carries one game start or finish to the client; GameAnalyticsWrapper builds it and calls Track
 * at once or when its queue drains.
 */
using Platform.Outside;

namespace Ostrel.Kest.Internal.Providers;

/// <summary>A progression event: a status, the level label and an optional score.</summary>
public sealed class ProgressEvent : GameAnalyticsEvent
{
    public readonly GAProgressionStatus status;
    public readonly string progress;
    public readonly int? score;

    public ProgressEvent(GAProgressionStatus status, string progress, int? score)
    {
        this.status = status;
        this.progress = progress;
        this.score = score;
    }

    public override void Track()
    {
        // A start has a null score and sends none; a finish with score 0 sends 0.
        if (score is int s) GameAnalyticsClient.NewProgressionEvent(status, progress, s);
        else GameAnalyticsClient.NewProgressionEvent(status, progress);
    }
}
