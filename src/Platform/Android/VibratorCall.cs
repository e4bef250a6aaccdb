namespace Platform.Android;

/// <summary>What reached the vibrator.</summary>
public enum VibratorCallKind { Vibrate, Cancel }

/// <summary>
/// One call of the vibrator service: its kind, the duration in milliseconds (0 for a cancel), and the frame and the
/// engine's real time in seconds when it came (-1 and 0 with no engine running).
/// </summary>
public readonly record struct VibratorCall(VibratorCallKind Kind, long Milliseconds, int Frame, double Time);
