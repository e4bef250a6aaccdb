using App.Replay;
using Content;
using Platform.Scene;

namespace App.Tests.Replay;

/// <summary>The frames the pictures folder's workers reach the game in: noted while recording, kept to when replaying.</summary>
[Collection(EngineCollection.Name)]
public sealed class SessionLandingTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), $"trimslice-landing-{Guid.NewGuid():N}.rec");

    public void Dispose()
    {
        if (File.Exists(file)) File.Delete(file);
    }

    /// <summary>The number the game reads live in each frame of the recorded session.</summary>
    private static int Count(int frame) => frame >= 5 ? 7 : frame >= 2 ? 2 : 0;

    /// <summary>The import lands in frame 4; the count read is 0, then 2 from frame 2, then 7 from frame 5.</summary>
    private static readonly string[] Expected =
    [
        "1: False False count 0 0",
        "2: False False count 2 2",
        "3: False False count 2 2",
        "4: True False count 2 2",
        "5: False False count 7 7",
        "6: False False count 7 7",
    ];

    [Fact]
    public void A_replay_takes_each_result_in_the_recorded_frame_however_early_or_late_its_worker_finishes()
    {
        var seen = new List<string>();
        using (var engine = new Engine(new EngineOptions { Seed = 1 }).MakeCurrent())
        {
            var landing = new SessionLanding(engine, null, recording: true);
            var header = new RecordingHeader { Seed = 1, GameVersion = "test", ContentDigest = "sha256:00" };
            var import = new TaskCompletionSource();
            Task? pending = import.Task;
            using var recorder = SessionRecorder.Start(engine, file, header, landing);
            // Taken while the first scene is built, before the first frame: it belongs to the first.
            Assert.True(landing.Landed(WorkKind.Scan, Task.CompletedTask));
            for (int frame = 1; frame <= 6; frame++)
            {
                recorder.BeforeFrame(1f / 60f);
                engine.Frame(1f / 60f);
                // The worker finishes between two asks of frame 3: within a frame the first answer holds.
                bool first = pending != null && landing.Landed(WorkKind.Import, pending);
                if (first) pending = null;
                if (frame == 3) import.SetResult();
                bool second = pending != null && landing.Landed(WorkKind.Import, pending);
                if (second) pending = null;
                // A number is read once a frame: a second look in the same frame sees the first one's.
                seen.Add($"{frame}: {first} {second} count {landing.Seen(WorkKind.Scan, Count(frame))} {landing.Seen(WorkKind.Scan, Count(frame) + 100)}");
                recorder.AfterFrame();
            }
        }
        Assert.Equal(Expected, seen);

        var recording = RecordingReader.Read(file);
        var replayed = new List<string>();
        using (var engine = new Engine(new EngineOptions { Seed = 1 }).MakeCurrent())
        {
            var landing = new SessionLanding(engine, recording, recording: false);
            Assert.True(landing.Landed(WorkKind.Scan, Task.CompletedTask));
            // Here the worker is done from the start, and is slow to finish by frame 4: neither changes the frames.
            Task? pending = Task.CompletedTask;
            var slow = Task.Delay(400);
            var feeder = new ReplayFeeder(engine, recording, setsArea: true, warn: w => Assert.Fail(w));
            while (!feeder.Done)
            {
                engine.Frame(feeder.BeforeFrame());
                int frame = engine.Clock.FrameCount;
                if (frame == 4) pending = slow;
                bool first = pending != null && landing.Landed(WorkKind.Import, pending);
                if (first)
                {
                    Assert.True(pending!.IsCompleted, "a result is taken once its worker is done, waiting for it if need be");
                    pending = null;
                }
                bool second = pending != null && landing.Landed(WorkKind.Import, pending);
                replayed.Add($"{frame}: {first} {second} count {landing.Seen(WorkKind.Scan, 99)} {landing.Seen(WorkKind.Scan, 99)}");
            }
        }
        Assert.Equal(Expected, replayed);
        Assert.Equal([(1, RecordedKind.Ready), (4, RecordedKind.Ready)], recording.Events.Where(e => e.Kind == RecordedKind.Ready).Select(e => (e.Frame, e.Kind)));
    }
}
