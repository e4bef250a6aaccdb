namespace Ostrel.Analytics;

/// <summary>Configuration of an analytics event sender.</summary>
public interface IConfig
{
    int GetSenderWaitIntervalSeconds();
    int GetMaxNumberOfEventsPerFile();
    List<string> EnabledEvents();
    int SessionIdRenewalIntervalInSeconds();
}
