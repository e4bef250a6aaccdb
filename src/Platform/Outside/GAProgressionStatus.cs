namespace Platform.Outside;

/// <summary>Progression statuses of the GameAnalytics client.</summary>
public enum GAProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
