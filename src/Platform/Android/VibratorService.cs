using Platform.Scene;

namespace Platform.Android;

/// <summary>
/// The stand-in for Android's vibrator: keeps the latest calls and raises <see cref="Called"/> for each, so a desktop
/// host can show a buzz. A headless engine writes each call to its log instead, as a debug line ("vibrate 20 ms", "vibrate cancel").
/// Main thread only, like every Java call of the game.
/// </summary>
public sealed class VibratorService
{
    /// <summary>How many of the latest calls <see cref="Calls"/> keeps.</summary>
    public const int HistoryCapacity = 256;

    // Full room from the start: a run buzzes all the time, and growing the history would make garbage in play.
    private readonly List<VibratorCall> calls = new(HistoryCapacity);

    internal VibratorService() { }

    /// <summary>Raised after each call is recorded.</summary>
    public event Action<VibratorCall>? Called;

    /// <summary>The latest calls, oldest first.</summary>
    public IReadOnlyList<VibratorCall> Calls => calls;

    /// <summary>Calls received since the process started or the last <see cref="Clear"/>.</summary>
    public int CallCount { get; private set; }

    /// <summary>Forgets the recorded calls (tests start from a clean device).</summary>
    public void Clear()
    {
        calls.Clear();
        CallCount = 0;
    }

    internal void Vibrate(long milliseconds) => Record(VibratorCallKind.Vibrate, milliseconds);

    internal void Cancel() => Record(VibratorCallKind.Cancel, 0);

    private void Record(VibratorCallKind kind, long milliseconds)
    {
        // The vibrator is process-wide, like the device it stands in for; each call is stamped with the running engine's frame.
#pragma warning disable RS0030
        Engine? engine = Engine.HasCurrent ? Engine.Current : null;
#pragma warning restore RS0030
        var call = new VibratorCall(kind, milliseconds, engine?.Clock.FrameCount ?? -1, engine?.Clock.RealTime ?? 0);
        if (calls.Count == HistoryCapacity) calls.RemoveAt(0);
        calls.Add(call);
        CallCount++;
        if (engine is { Options.Headless: true })
        {
            // A debug line: a run buzzes hundreds of times, and those lines would bury the session's story.
            if (engine.Log.DebugEnabled) engine.Log.Debug(kind == VibratorCallKind.Vibrate ? $"vibrate {milliseconds} ms" : "vibrate cancel");
        }
        Called?.Invoke(call);
    }
}
