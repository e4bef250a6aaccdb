namespace Platform.Android;

/// <summary>
/// The stand-in for the Java side of an Android device: the classes the game reaches through the bridge. The
/// player class holds the running activity in its static field "currentActivity"; the activity's
/// "getSystemService"("vibrator") gives the device's vibrator, whose "vibrate"(long) and "cancel"() land in
/// <see cref="AndroidDevice.Vibrator"/>. Nothing leaves the process.
/// </summary>
internal static class JavaRuntime
{
    public const string ActivityClassName = "android.app.Activity";
    public const string VibratorClassName = "android.os.Vibrator";

    private static readonly Dictionary<string, JavaClassInfo> classes = new(StringComparer.Ordinal);

    static JavaRuntime()
    {
        var vibrator = Add(new JavaClassInfo(VibratorClassName)
            .Method("vibrate", JavaKind.Void, [JavaKind.Long], static (self, args) =>
            {
                ((VibratorService)self!.State!).Vibrate(args[0].AsLong());
                return JavaValue.Void;
            })
            .Method("cancel", JavaKind.Void, [], static (self, _) =>
            {
                ((VibratorService)self!.State!).Cancel();
                return JavaValue.Void;
            })
            .Method("hasVibrator", JavaKind.Boolean, [], static (_, _) => true));
        var vibratorObject = new JavaObject(vibrator, AndroidDevice.Vibrator);

        var activity = Add(new JavaClassInfo(ActivityClassName)
            .Method("getSystemService", JavaKind.Object, [JavaKind.String], (_, args) =>
                args[0].AsString() == "vibrator" ? vibratorObject : JavaValue.Null));
        var activityObject = new JavaObject(activity);

        Add(new JavaClassInfo(AndroidDevice.PlayerClassName).StaticField("currentActivity", activityObject));
    }

    private static JavaClassInfo Add(JavaClassInfo c)
    {
        classes.Add(c.Name, c);
        return c;
    }

    public static JavaClassInfo FindClass(string name) =>
        classes.TryGetValue(name, out var c) ? c : throw new JavaException("java.lang.ClassNotFoundException", name);

    /// <summary>The Java type a C# result type is read from.</summary>
    public static JavaKind KindOf<T>()
    {
        if (typeof(T) == typeof(bool)) return JavaKind.Boolean;
        if (typeof(T) == typeof(int)) return JavaKind.Int;
        if (typeof(T) == typeof(long)) return JavaKind.Long;
        if (typeof(T) == typeof(float)) return JavaKind.Float;
        if (typeof(T) == typeof(double)) return JavaKind.Double;
        if (typeof(T) == typeof(string)) return JavaKind.String;
        if (typeof(T) == typeof(JavaObject)) return JavaKind.Object;
        throw new ArgumentException($"The Java bridge does not convert to {typeof(T).Name}.");
    }
}
