/// <summary>
/// Vibrates the phone through the Android vibrator service, reached by the Java bridge, while the user's vibration
/// option ("Haptic") is on. Every vibration of the game goes through here. The three handles are made on the first
/// use of the class and kept until the process ends.
/// </summary>
using Platform.Android;

public static class MultiHaptic
{
    private static readonly JavaClass playerClass;
    private static readonly JavaObject currentActivity;
    private static readonly JavaObject vibrator;

    static MultiHaptic()
    {
        playerClass = new JavaClass(AndroidDevice.PlayerClassName);
        currentActivity = playerClass.GetStatic<JavaObject>("currentActivity");
        vibrator = currentActivity.Call<JavaObject>("getSystemService", "vibrator");
    }

    public static bool IsAndroid => true;

    /// <summary>Ten milliseconds per unit of strength, when the vibration option is anything but 0 (absent reads as 0).</summary>
    public static void HapTic(int h)
    {
        if (Prefs.GetInt("Haptic", 0) != 0) Vibrate(unchecked(h * 10));
    }

    /// <summary>Hands the duration to the vibrator as a Java long; a duration below 1 ms makes no call at all.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (milliseconds < 1) return;
        vibrator.Call("vibrate", milliseconds);
    }

    public static void Cancel() => vibrator.Call("cancel");
}
