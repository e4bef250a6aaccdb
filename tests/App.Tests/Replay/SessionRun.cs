using System.Text.RegularExpressions;
using Platform.Scene;

namespace App.Tests.Replay;

/// <summary>
/// One headless run of the App in this process on a data folder of its own, and what it left: the preferences, the
/// analytics events without their clock times, the log without its clock times and folder names, the summary.
/// </summary>
internal sealed partial class SessionRun : IDisposable
{
    private static int counter;
    public readonly string Root = Path.Combine(Path.GetTempPath(), $"trimslice-replay-test-{Environment.ProcessId}-{Interlocked.Increment(ref counter)}-{Guid.NewGuid():N}");

    public SessionRun()
    {
        Directory.CreateDirectory(Root);
        Data = Path.Combine(Root, "data");
    }

    public string Data { get; }
    public string File(string name) => Path.Combine(Root, name);
    public string DataFile(string name) => Path.Combine(Data, name);
    public int ExitCode { get; private set; }

    public SessionRun Run(AppOptions options)
    {
        ForgetLastRun();
        ExitCode = Program.Run(options with { Headless = true, DataDirectory = Data });
        Assert.False(Engine.HasCurrent);
        ForgetLastRun();
        return this;
    }

    /// <summary>
    /// A process runs the game once; here several runs share the process, so what a run leaves in process-wide
    /// state (the slicing game's event subscribers and started flag, the analytics clients' state) is cleared, as a new process would have it.
    /// </summary>
    public static void ForgetLastRun()
    {
        foreach (var field in typeof(Corvel.Core.Events).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            var list = field.GetValue(null)?.GetType().GetField("subscribers")?.GetValue(field.GetValue(null));
            (list as System.Collections.IList)?.Clear();
        }
        Tessaro.GameManager.isGameStarted = false;
        global::GameManager.instance = null;
        OptionManager.instance = null;
        Ostrel.Analytics.AnalyticsManager.ResetState();
        Ostrel.Kest.Internal.Providers.GameAnalyticsWrapper.ResetState();
        Ostrel.Kest.Internal.KestBehaviour.ResetState();
        Ostrel.Kest.Internal.KestLog.ResetState();
        Ostrel.Analytics.AnalyticsSessionHelper.ResetState();
        Ostrel.Kest.Internal.DebugUI.KestDebugUIBehaviour.ResetState();
    }

    public string Preferences => System.IO.File.ReadAllText(DataFile("preferences.json"));

    /// <summary>The analytics lines with their clock times taken out.</summary>
    public string[] Analytics => System.IO.File.ReadAllLines(DataFile("analytics.jsonl")).Select(l => AnalyticsTime().Replace(l, "")).ToArray();

    /// <summary>The log lines without clock times, and with this run's folder written as DATA.</summary>
    public string[] Log => System.IO.File.ReadAllLines(DataFile("log.txt"))
        .Select(l => KestClock().Replace(LineClock().Replace(l, ""), "CLOCK").Replace(Data, "DATA"))
        .ToArray();

    [GeneratedRegex("\"time\":\"[^\"]*\"")]
    private static partial Regex AnalyticsTime();

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d+ ")]
    private static partial Regex LineClock();

    [GeneratedRegex(@"\d+/\d+/\d{4} \d+:\d\d:\d\d")]
    private static partial Regex KestClock();

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
