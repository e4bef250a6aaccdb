namespace Ostrel.Kest.Internal;

/// <summary>How much the analytics layer logs inside the development host.</summary>
public enum KestLogLevel
{
    ERROR = 0,
    WARNING = 1,
    DEBUG = 2,
}
