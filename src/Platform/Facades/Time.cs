/*
 * Exposes the current engine's clock as static properties, with the setters writing straight
 * through to that clock.
 */
using Platform.Scene;

namespace Platform;

/// <summary>Time of the current engine.</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>
    /// The cast to float loses precision as time grows: past 65,536 seconds, neighbouring values
    /// are 1/128 s apart.
    /// </summary>
    public static float Now => (float)C.Time;
    public static float RealNow => (float)C.RealTime;
    public static int FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
