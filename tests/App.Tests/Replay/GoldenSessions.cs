using App.Autoplay;
using Content;
using Platform.Scene;
using Platform.UI;

namespace App.Tests.Replay;

/// <summary>
/// The golden sessions: short recorded sessions of both games, checked in under Golden/ beside the summary each one
/// replays to. They are recorded by scripted players (the built-in ones, one aiming off on purpose, one working the
/// options panel) so that re-recording them after a rule was changed on purpose is one command:
/// <c>TRIMSLICE_RERECORD=1 dotnet test tests/App.Tests -c Release --filter GoldenSessionTests</c>.
/// </summary>
internal static class GoldenSessions
{
    /// <param name="Drop">A picture dropped on the window before that frame: the file is made when the session is recorded, and the recording carries it.</param>
    public sealed record Session(string Name, int Scene, int Frames, bool Alternate, string? StartPreferences, Func<int, Engine, IAutoPlayer?> Players,
        (int Frame, string Name)? Drop = null);

    /// <summary>Before each strike: even, a little off, far off, a miss past the mesh, and so on.</summary>
    private static readonly float[] Offsets = [0f, 0.18f, -0.32f, 2.5f, 0.05f, -0.45f, -2.5f, 0.25f];

    public static readonly Session[] All =
    [
        new("slice-ordinary", SceneCatalog.Slice, 1250, false, null, AutoPlayers.For),
        new("slice-uneven-and-misses", SceneCatalog.Slice, 1500, false, null,
            // With the mute key pressed and let go early on: the sound option is stored off, the vibration on.
            (scene, engine) => scene == SceneCatalog.Slice ? new KeyTaps(new SliceAutoPlayer(n => Offsets[n % Offsets.Length]), (60, GameKey.Mute)) : null),
        new("reveal-ordinary", SceneCatalog.Reveal, 800, false, null, AutoPlayers.For),
        // From the last picture, so clearing it wraps round to the first while the shown number goes on.
        new("reveal-wrap", SceneCatalog.Reveal, 800, false, "{\"ints\":{\"Level\":LAST,\"LevelShow\":41,\"Sound\":1,\"Haptic\":1},\"floats\":{},\"strings\":{}}", AutoPlayers.For),
        new("reveal-alternate", SceneCatalog.Reveal, 1150, true, null, AutoPlayers.For),
        new("reveal-options", SceneCatalog.Reveal, 900, false, null, (scene, engine) => scene == SceneCatalog.Reveal ? new OptionsPanelPlayer() : null),
        // A photo dropped early on becomes the next level at once, in My pictures, and is cleared.
        new("reveal-dropped-picture", SceneCatalog.Reveal, 1500, false, null, AutoPlayers.For, Drop: (40, "holiday photo.png")),
    ];

    /// <summary>The picture a golden session drops: one of the shipped ones, as a player might drop a picture they like.</summary>
    public static byte[] DroppedPicture() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Texs", "tu3.png"));

    public const int Seed = 2026;

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var s in All) data.Add(s.Name);
        return data;
    }

    public static Session Named(string name) => All.Single(s => s.Name == name);

    /// <summary>Where the tests read the sessions: copied beside the test assembly.</summary>
    public static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "Replay", "Golden", file);

    /// <summary>Where re-recording writes them: the source folder, found from the build output upwards.</summary>
    public static string Source(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TrimSlice.slnx")))
                return Path.Combine(dir.FullName, "tests", "App.Tests", "Replay", "Golden", file);
        throw new InvalidOperationException("The repository root (TrimSlice.slnx) is not above " + AppContext.BaseDirectory);
    }

    public static bool Rerecording => Environment.GetEnvironmentVariable("TRIMSLICE_RERECORD") == "1";

    /// <summary>Plays the session with its scripted player, writing its recording and summary into the source folder and beside the tests.</summary>
    public static void Rerecord(Session s, SessionRun run)
    {
        if (s.StartPreferences != null)
        {
            Directory.CreateDirectory(run.Data);
            int last = s.Alternate ? RevealScene.AlternatePictures : RevealScene.NormalPictures;
            File.WriteAllText(run.DataFile("preferences.json"), s.StartPreferences.Replace("LAST", last.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        var recording = Source(s.Name + ".rec");
        var summary = Source(s.Name + ".summary.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(recording)!);
        var players = s.Players;
        if (s.Drop is var (frame, name))
        {
            var dropped = run.File(name);
            File.WriteAllBytes(dropped, DroppedPicture());
            var plain = s.Players;
            players = (scene, engine) =>
            {
                var inner = plain(scene, engine);
                return inner != null && scene == SceneCatalog.Reveal ? new DropReplayTests.Dropping(inner, (frame, dropped)) : inner;
            };
        }
        run.Run(new AppOptions
        {
            Scene = s.Scene, Frames = s.Frames, AlternatePictures = s.Alternate, Seed = Seed,
            Autoplay = true, Players = players, Record = recording, Summary = summary,
        });
        Assert.Equal(0, run.ExitCode);
        Directory.CreateDirectory(Path.GetDirectoryName(Shipped(s.Name + ".rec"))!);
        File.Copy(recording, Shipped(s.Name + ".rec"), true);
        File.Copy(summary, Shipped(s.Name + ".summary.txt"), true);
    }
}

/// <summary>Another player's input, with game keys pressed at given frames and let go two frames later.</summary>
internal sealed class KeyTaps(IAutoPlayer inner, params (int frame, GameKey key)[] taps) : IAutoPlayer
{
    private int frame;

    public void BeforeFrame(Engine engine)
    {
        frame++;
        foreach (var (at, key) in taps)
        {
            if (frame == at) engine.Input.Enqueue(InputEvent.KeyDown(key));
            if (frame == at + 2) engine.Input.Enqueue(InputEvent.KeyUp(key));
        }
        inner.BeforeFrame(engine);
    }
}

/// <summary>
/// Opens the options panel with the gear, switches the sound off and on again and the vibration off, closes the
/// panel, then plays on as the built-in player does.
/// </summary>
internal sealed class OptionsPanelPlayer : IAutoPlayer
{
    private static readonly (int frame, string button)[] Taps =
    [
        (20, "Option Button"), (50, "Sound Button"), (70, "Haptic Button"), (90, "Sound Button"), (115, "Option Button"),
    ];

    private readonly RevealAutoPlayer then = new();
    private int frame;

    public void BeforeFrame(Engine engine)
    {
        frame++;
        if (frame > 150) { then.BeforeFrame(engine); return; }
        foreach (var (at, name) in Taps)
        {
            if (frame < at || frame > at + 2) continue;
            var target = engine.FindObjectsOfType<Button>(includeInactive: false).FirstOrDefault(b => b.SceneObject.Name == name);
            if (target == null) break;
            Span<Vector2> corners = stackalloc Vector2[4];
            engine.UI.GetScreenCorners((RectTransform)target.Transform, corners);
            // Two frames down on the button, then up.
            engine.Input.Feed(frame < at + 2, (corners[0] + corners[2]) * 0.5f, default);
            return;
        }
        engine.Input.Feed(false, new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.5f), default);
    }
}
