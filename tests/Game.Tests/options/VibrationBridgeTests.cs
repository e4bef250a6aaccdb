/*
 * Checks MultiHaptic and the Java-style bridge beneath it against the recorded calls of the
 * emulated Android vibrator. HapTic is tested with the "Haptic" option and a strength, Vibrate and
 * Cancel without regard to the option, and the last test calls the vibrator through JavaClass and
 * JavaObject directly. The recorder is static, so it is cleared before and after each test, and
 * the class belongs to the process-wide collection.
 */
using Platform.Android;
using Platform.Logging;

namespace Game.Tests.Options;

[Collection(Core.ProcessWideCollection.Name)]
public sealed class VibrationBridgeTests : IDisposable
{
    private readonly TestWorld world = new(startupServices: false);

    public VibrationBridgeTests() => AndroidDevice.Vibrator.Clear();

    public void Dispose()
    {
        AndroidDevice.Vibrator.Clear();
        world.Dispose();
    }

    /// <summary>
    /// Puts a cancel in the list as -1, so one list shows vibrations and cancels in their order.
    /// </summary>
    private static List<long> Vibrations()
    {
        var list = new List<long>();
        foreach (var c in AndroidDevice.Vibrator.Calls) list.Add(c.Kind == VibratorCallKind.Vibrate ? c.Milliseconds : -1);
        return list;
    }

    [Theory]
    // "Haptic" stored (-1 absent), strength -> milliseconds handed to the vibrator (empty: no Java call)
    [InlineData(-1, 3, new long[0])]
    [InlineData(0, 3, new long[0])]
    [InlineData(1, 1, new long[] { 10 })]
    [InlineData(1, 2, new long[] { 20 })]
    [InlineData(1, 3, new long[] { 30 })]
    [InlineData(2, 2, new long[] { 20 })]
    [InlineData(-5, 1, new long[] { 10 })]
    [InlineData(1, 0, new long[0])]
    [InlineData(1, -2, new long[0])]
    // The product is a 32-bit int: 4,294,967,300 wraps to 4 before it is widened.
    [InlineData(1, 429496730, new long[] { 4 })]
    public void HapTic_vibrates_ten_milliseconds_per_unit_while_the_option_is_anything_but_zero(int haptic, int strength, long[] expected)
    {
        // Here -1 means the key stays absent, so -5 is the row that covers a negative stored
        // value.
        if (haptic != -1) world.Engine.Prefs.SetInt("Haptic", haptic);

        // An absent option counts as zero and gives nothing, while 2 and -5 vibrate. Strength 0
        // and -2 make products of 0 and -20, which are below 1 ms and never reach the vibrator.
        MultiHaptic.HapTic(strength);

        Assert.Equal(expected, Vibrations());
    }

    [Fact]
    public void Vibrate_and_cancel_reach_the_vibrator_whatever_the_option_and_are_debug_lines_when_headless()
    {
        // Zero would silence HapTic; Vibrate and Cancel must get through regardless.
        world.Engine.Prefs.SetInt("Haptic", 0);
        // Moves frame and clock off their starting values, so the frame of 3 and the time checked
        // below show that a call is stamped when it is made.
        world.Step(3);

        // Debug lines are off unless asked for: the calls reach the vibrator and the log hears nothing of them.
        MultiHaptic.Vibrate(30L);
        // Below 1 ms nothing is asked of the vibrator; 1 ms is.
        MultiHaptic.Vibrate(0L);
        MultiHaptic.Vibrate(1L);
        Assert.DoesNotContain(world.Log, r => r.Message.StartsWith("vibrate", StringComparison.Ordinal));

        world.Engine.Log.DebugEnabled = true;
        MultiHaptic.Vibrate(45L);
        MultiHaptic.Cancel();

        // The 0 ms request left no entry; -1 is the cancel.
        Assert.Equal(new long[] { 30, 1, 45, -1 }, Vibrations());
        var first = AndroidDevice.Vibrator.Calls[0];
        Assert.Equal(3, first.Frame);
        // No frame was stepped since the first call, so the clock still shows its time.
        Assert.Equal(world.Engine.Clock.RealTime, first.Time, 6);
        var lines = world.Log.Where(r => r.Level == LogLevel.Debug).Select(r => r.Message).ToList();
        // The 30 ms and 1 ms calls came before debug output was switched on and leave no line.
        Assert.Equal(["vibrate 45 ms", "vibrate cancel"], lines);
        Assert.True(MultiHaptic.IsAndroid);
    }

    [Fact]
    public void The_bridge_finds_vibrate_by_its_long_parameter_and_raises_the_event_for_each_call()
    {
        // Takes the usual Android route: the player class holds the current activity in a static
        // field, and the activity hands out the vibrator service.
        var activity = new JavaClass(AndroidDevice.PlayerClassName).GetStatic<JavaObject>("currentActivity");
        var vibrator = activity.Call<JavaObject>("getSystemService", "vibrator");
        var seen = new List<VibratorCall>();
        AndroidDevice.Vibrator.Called += seen.Add;
        try
        {
            vibrator.Call("vibrate", 20L);
            // An int is a Java int: there is no vibrate(int), as on the device.
            var e = Assert.Throws<JavaException>(() => vibrator.Call("vibrate", 20));
            Assert.Equal("java.lang.NoSuchMethodError", e.JavaClassName);
            // In a JNI signature (I)V is a method taking an int and returning void, so the message
            // names the overload that was looked up.
            Assert.Contains("(I)V", e.Message);
        }
        finally
        {
            // The vibrator is static and would go on calling this handler in later tests, so it is
            // removed even when an assertion throws.
            AndroidDevice.Vibrator.Called -= seen.Add;
        }

        Assert.Equal("android.os.Vibrator", vibrator.ClassName);
        Assert.Null(activity.Call<JavaObject>("getSystemService", "camera"));
        // One event for the long call; the failed int call raised none.
        Assert.Equal(new[] { (VibratorCallKind.Vibrate, 20L) }, seen.Select(c => (c.Kind, c.Milliseconds)));
        Assert.Throws<JavaException>(() => new JavaClass("com.example.Missing"));
    }
}
