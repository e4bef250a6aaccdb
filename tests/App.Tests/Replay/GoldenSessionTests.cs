using App.Replay;

namespace App.Tests.Replay;

/// <summary>
/// Every golden session replays headless to the summary kept beside it. A changed rule, number, timing or order of
/// either game shows as the first level or picture, and the frame, where the replay parts from the summary. After
/// a change made on purpose: <c>TRIMSLICE_RERECORD=1 dotnet test tests/App.Tests -c Release --filter GoldenSessionTests</c>
/// records them all again (then read the diff of Golden/*.summary.txt before committing it).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GoldenSessionTests
{
    public static TheoryData<string> Sessions => GoldenSessions.Names();

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_golden_session_replays_to_its_summary(string name)
    {
        var session = GoldenSessions.Named(name);
        if (GoldenSessions.Rerecording)
        {
            using var recorder = new SessionRun();
            GoldenSessions.Rerecord(session, recorder);
        }
        var recording = GoldenSessions.Shipped(name + ".rec");
        var expected = File.ReadAllText(GoldenSessions.Shipped(name + ".summary.txt"));
        using var run = new SessionRun();

        run.Run(new AppOptions { Replay = recording, Summary = run.File("summary.txt") });

        Assert.Equal(0, run.ExitCode);
        var difference = SessionSummary.Compare(expected, File.ReadAllText(run.File("summary.txt")));
        Assert.True(difference == null, $"{name}: {difference}");
    }
}
