namespace Platform.Android;

/// <summary>The phone the game believes it runs on: the engine's player class name and the device's vibrator.</summary>
public static class AndroidDevice
{
    /// <summary>The engine's Android player class, whose static field "currentActivity" holds the running activity.</summary>
    public const string PlayerClassName = "com.trimslice.player.PlayerActivity";

    /// <summary>The device's vibrator service; it records each call instead of shaking anything.</summary>
    public static VibratorService Vibrator { get; } = new();
}
