/*
 * Records sessions, replays them and compares what the two runs leave behind. The whole-session
 * tests take two SessionRuns: one plays with the autoplayer and writes a recording, the other
 * starts from its own data folder and is given that recording, and then their results are set side
 * by side. The refusal tests go through Program.Main instead, and check its exit code, its error
 * text and that no data folder was made. RecorderTests works a level lower: it steps an Engine by
 * hand around a SessionRecorder, then steps a fresh one from a ReplayFeeder, and compares a text
 * trace taken after every frame.
 */
using System.Security.Cryptography;
using System.Text;
using App.Replay;
using Content;
using Platform.Scene;
using Platform.Application;

namespace App.Tests.Replay;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other. The refusal tests below
/// need that, since they swap Console.Error, which belongs to the whole process.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RecordReplayTests
{
    // Long enough for a slicing level to finish and its XP to fill, and for the first picture to be cleared.
    [Theory]
    [InlineData(SceneCatalog.Slice, 620, "{\"ints\":{\"level\":2,\"xp\":40},\"floats\":{},\"strings\":{}}")]
    [InlineData(SceneCatalog.Reveal, 760, null)]
    public void A_replay_of_a_recorded_session_leaves_the_same_preferences_analytics_and_log(int scene, int frames, string? startPrefs)
    {
        using var recorded = new SessionRun();
        using var replayed = new SessionRun();
        if (startPrefs != null)
        {
            Directory.CreateDirectory(recorded.Data);
            File.WriteAllText(recorded.DataFile("preferences.json"), startPrefs);
        }
        // The replay's own folder holds other progress: the recording's starting point must replace it.
        Directory.CreateDirectory(replayed.Data);
        // The keys cover both games: level is what the slicing case starts from, Level and
        // LevelShow belong to the picture game. Leftover progress in either would show in the
        // preferences compared below.
        File.WriteAllText(replayed.DataFile("preferences.json"), "{\"ints\":{\"level\":9,\"Level\":5,\"LevelShow\":12},\"floats\":{},\"strings\":{}}");
        var recording = recorded.File("session.rec");

        recorded.Run(new AppOptions { Scene = scene, Frames = frames, Autoplay = true, Record = recording, Summary = recorded.File("summary.txt") });
        // The replay is told neither scene, frame count nor autoplay, so these have to come out of
        // the recording.
        replayed.Run(new AppOptions { Replay = recording, Summary = replayed.File("summary.txt") });

        Assert.Equal(0, recorded.ExitCode);
        Assert.Equal(0, replayed.ExitCode);
        Assert.Equal(recorded.Preferences, replayed.Preferences);
        Assert.Equal(recorded.Analytics, replayed.Analytics);
        // The pictures folder is read on a worker, so its lines may land a little earlier or later among the game's
        // own: those are compared as a set, everything else line by line.
        Assert.Equal(GameThreadLines(recorded.Log), GameThreadLines(replayed.Log));
        Assert.Equal(WorkerLines(recorded.Log), WorkerLines(replayed.Log));
        var summary = File.ReadAllText(recorded.File("summary.txt"));
        Assert.Null(SessionSummary.Compare(summary, File.ReadAllText(replayed.File("summary.txt"))));
        // The session did something worth repeating: a finished level or a cleared picture, and its progress stored.
        Assert.Contains(scene == SceneCatalog.Slice ? "finished at frame" : "cleared at frame", summary);
        // Slicing starts from a stored level 2, so one finished level stores 3. The picture game
        // starts with nothing stored, and one cleared picture stores 2.
        Assert.Contains(scene == SceneCatalog.Slice ? "ints.level = 3" : "ints.Level = 2", summary);
        Assert.Equal(frames, RecordingReader.Read(recording).Frames);
    }

    [Fact]
    public void A_recording_from_other_content_says_so_and_still_plays_the_same_session()
    {
        using var recorded = new SessionRun();
        using var replayed = new SessionRun();
        var recording = recorded.File("session.rec");
        recorded.Run(new AppOptions { Scene = SceneCatalog.Slice, Frames = 300, Autoplay = true, Record = recording });
        var text = File.ReadAllText(recording);
        // The closing line is cut off because its digest covers the text about to be edited. With
        // the old digest the file would be refused as damaged, and the warnings would never be
        // reached.
        var body = text[..text.LastIndexOf("end ", StringComparison.Ordinal)];
        // The new digest has twenty digits, but the check below looks for the first twelve, so it
        // holds whether or not the warning shortens it.
        body = System.Text.RegularExpressions.Regex.Replace(body, "content-digest \\S+", "content-digest sha256:0123456789abcdef0123")
            .Replace($"game-version {ApplicationInfo.Version}", "game-version 0.9.0");
        var closing = $"end 300 sha256:";
        var signed = Encoding.UTF8.GetBytes(body + closing);
        // The digest is taken over the body and the words "end 300 sha256:" together. The 300 has
        // to stay the frame count recorded above.
        File.WriteAllBytes(recording, [.. signed, .. Encoding.ASCII.GetBytes(Convert.ToHexStringLower(SHA256.HashData(signed)) + "\n")]);

        replayed.Run(new AppOptions { Replay = recording });

        Assert.Equal(0, replayed.ExitCode);
        Assert.Equal(recorded.Preferences, replayed.Preferences);
        var warnings = replayed.Log.Where(l => l.Contains("[warning]")).ToArray();
        Assert.Contains(warnings, w => w.Contains($"game version 0.9.0; this is {ApplicationInfo.Version}"));
        Assert.Contains(warnings, w => w.Contains("other content (sha256:0123456789ab"));
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_before_the_game_starts()
    {
        using var run = new SessionRun();
        // A plain file stands where the recording's folder should be, so nothing can be created
        // beneath it.
        var blocked = run.File("a-file");
        File.WriteAllText(blocked, "");
        var error = new StringWriter();
        var was = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Main(["--headless", "--frames", "10", "--record", Path.Combine(blocked, "session.rec"), "--data-dir", run.Data]); }
        finally { Console.SetError(was); }

        Assert.Equal(2, code);
        Assert.StartsWith($"Cannot record to {Path.Combine(blocked, "session.rec")}: ", error.ToString());
        Assert.False(Directory.Exists(run.Data));
    }

    [Theory]
    [InlineData("cut", "truncated")]
    [InlineData("flip", "damaged")]
    [InlineData("foreign", "not a recording")]
    [InlineData("missing", "no such file")]
    public void A_damaged_recording_stops_with_a_clear_error_before_the_game_starts(string damage, string reason)
    {
        using var recorded = new SessionRun();
        var recording = recorded.File("session.rec");
        recorded.Run(new AppOptions { Scene = SceneCatalog.Slice, Frames = 120, Autoplay = true, Record = recording });
        var bytes = File.ReadAllBytes(recording);
        switch (damage)
        {
            // Two thirds of the bytes are kept, 600 of 900 for instance, so the closing line with
            // its digest is gone.
            case "cut": File.WriteAllBytes(recording, bytes[..(bytes.Length * 2 / 3)]); break;
            // Flipping the lowest bit always changes the byte and keeps the length. The closing
            // line is still there, but its digest no longer matches.
            case "flip": bytes[bytes.Length / 2] ^= 0x01; File.WriteAllBytes(recording, bytes); break;
            case "foreign": File.WriteAllBytes(recording, Encoding.UTF8.GetBytes("{\"ints\":{}}")); break;
            case "missing": File.Delete(recording); break;
        }
        // A folder apart from recorded.Data, which the recording run has already used, so its
        // presence can come only from the replay.
        var data = recorded.File("replay-data");
        var error = new StringWriter();
        var was = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Main(["--headless", "--replay", recording, "--data-dir", data]); }
        finally { Console.SetError(was); }

        Assert.Equal(2, code);
        Assert.StartsWith($"Cannot replay {recording}: ", error.ToString());
        Assert.Contains(reason, error.ToString());
        Assert.False(Directory.Exists(data), "nothing should run, or touch the data folder, on a bad recording");
    }

    /// <summary>
    /// Worker lines are told apart by their wording alone. A worker line worded otherwise would
    /// land in the ordered comparison and make it depend on timing.
    /// </summary>
    private static bool FromPictureWorker(string line) => line.Contains("pictures folder", StringComparison.Ordinal) || line.Contains("] Picture ", StringComparison.Ordinal);

    private static string[] GameThreadLines(string[] log) => log.Where(l => !FromPictureWorker(l)).ToArray();

    /// <summary>
    /// Sorting drops the order of arrival but keeps duplicates, so a line logged twice in one run
    /// and once in the other still fails.
    /// </summary>
    private static string[] WorkerLines(string[] log) => log.Where(FromPictureWorker).Order(StringComparer.Ordinal).ToArray();
}

[Collection(EngineCollection.Name)]
public sealed class RecorderTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), $"trimslice-recorder-{Guid.NewGuid():N}.rec");

    public void Dispose()
    {
        if (File.Exists(file)) File.Delete(file);
    }

    private static readonly float[] Deltas = [1f / 60f, 0.021f, 1f / 60f, 0.05f, 0.0083f, 1f / 60f, 0.1f, 1f / 60f];

    /// <summary>What a frame left in the engine: its clock, game area and finger.</summary>
    private static string Trace(Engine e) =>
        $"{e.Clock.FrameCount} t={e.Clock.Time:R} area={e.Screen.Width}x{e.Screen.Height} held={e.Input.PointerHeld} at={e.Input.PointerPosition.X:R},{e.Input.PointerPosition.Y:R} axes={e.Input.KeyAxes}";

    // A window's frames: each of its own length, the area resized on the way, a drag, a key and a lost focus.
    [Fact]
    public void Frames_of_their_own_length_and_a_resized_area_play_back_as_they_ran()
    {
        var recorded = new List<string>();
        using (var engine = new Engine(new EngineOptions { Seed = 3 }).MakeCurrent())
        {
            var header = new RecordingHeader { Seed = 3, FrameTime = 1f / 60f, GameVersion = "test", ContentDigest = "sha256:00" };
            using (var recorder = SessionRecorder.Start(engine, file, header))
            {
                for (int i = 0; i < Deltas.Length; i++)
                {
                    // The index counts from 0 and frames from 1, so this resize belongs to frame
                    // 4, as the Area check at the end expects.
                    if (i == 3) { engine.Screen.Width = 540; engine.Screen.Height = 960; }
                    var input = engine.Input;
                    switch (i)
                    {
                        case 1: input.Enqueue(InputEvent.PointerDown(new Vector2(100.25f, 200.5f))); break;
                        case 2: input.Enqueue(InputEvent.PointerMove(new Vector2(101f / 3f, 640f))); input.Enqueue(InputEvent.KeyDown(GameKey.Left)); break;
                        case 4: input.Enqueue(InputEvent.PointerUp(new Vector2(539.9f, 0.1f))); input.Enqueue(InputEvent.Focus(false)); break;
                        case 5: input.Enqueue(InputEvent.KeyUp(GameKey.Left)); input.Enqueue(InputEvent.Stick(new Vector2(0.3f, -0.7f))); break;
                    }
                    recorder.BeforeFrame(Deltas[i]);
                    engine.Frame(Deltas[i]);
                    recorder.AfterFrame();
                    recorded.Add(Trace(engine));
                }
            }
        }

        var recording = RecordingReader.Read(file);
        var replayed = new List<string>();
        using (var engine = new Engine(new EngineOptions { Seed = 3 }).MakeCurrent())
        {
            var feeder = new ReplayFeeder(engine, recording, setsArea: true, warn: w => Assert.Fail(w));
            while (!feeder.Done)
            {
                // BeforeFrame hands back the frame's length. The feeder decides when the loop
                // ends, so a frame too many or too few makes the two lists differ.
                engine.Frame(feeder.BeforeFrame());
                replayed.Add(Trace(engine));
            }
        }

        Assert.Equal(recorded, replayed);
        Assert.Equal(Deltas.Length, recording.Frames);
        Assert.Contains(recording.Events, e => e.Kind == RecordedKind.Area && e.Frame == 4 && e.Width == 540);
        // Four of the eight lengths differ from the header's 1/60 (0.021, 0.05, 0.0083 and 0.1),
        // so four events are expected. Going back to 1/60 writes none, which means a recorded
        // length holds for its own frame.
        Assert.Equal(Deltas.Count(d => d != 1f / 60f), recording.Events.Count(e => e.Kind == RecordedKind.FrameTime));
    }
}
