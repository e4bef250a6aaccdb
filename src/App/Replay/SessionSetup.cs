using Platform.Application;

namespace App.Replay;

/// <summary>How <c>--record</c> and <c>--replay</c> set a run up before its engine exists.</summary>
public static class SessionSetup
{
    /// <summary>
    /// The run a recording asks for: its scene, seed, picture mode and frame time, no built-in player, and the data
    /// folder's preferences put back as they were when the recording started (the replay owns that folder).
    /// </summary>
    public static AppOptions ForReplay(AppOptions options, Recording recording)
    {
        var h = recording.Header;
        var file = GameHost.PreferencesFile(options.DataDirectory);
        try
        {
            Directory.CreateDirectory(options.DataDirectory);
            if (h.StartPreferences == null)
            {
                if (File.Exists(file)) File.Delete(file);
            }
            else
            {
                var tmp = file + ".replay-tmp";
                File.WriteAllBytes(tmp, h.StartPreferences);
                File.Move(tmp, file, true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot put the recording's starting preferences in {file}: {e.Message.TrimEnd('.')}.", e);
        }
        return options with
        {
            Scene = h.Scene,
            Seed = h.Seed,
            AlternatePictures = h.AlternatePictures,
            FixedDelta = h.FrameTime,
            Autoplay = false,
            Reset = false,
        };
    }

    /// <summary>What differs between the recording and this build, one sentence each; empty when it matches.</summary>
    public static List<string> Mismatches(Recording recording, string contentDigest)
    {
        var h = recording.Header;
        var found = new List<string>(recording.Warnings);
        if (h.GameVersion != ApplicationInfo.Version)
            found.Add($"it was made by game version {h.GameVersion}; this is {ApplicationInfo.Version}.");
        if (h.ContentDigest != contentDigest)
            found.Add($"it was made with other content ({Short(h.ContentDigest)}; this build has {Short(contentDigest)}).");
        return found;
    }

    private static string Short(string digest) => digest.Length > 19 ? digest[..19] + "..." : digest;

    /// <summary>
    /// The run a recording is made of: seeded (with a fresh seed when none was given), the reset done first, and the
    /// preferences file read as the game is about to find it.
    /// </summary>
    public static (AppOptions options, byte[]? startPreferences) ForRecord(AppOptions options)
    {
        if (options.Reset) GameHost.ForgetSavedProgress(options.DataDirectory);
        byte[]? prefs = null;
        var file = GameHost.PreferencesFile(options.DataDirectory);
        try { if (File.Exists(file)) prefs = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game will not read it either: it starts as from no file, and so will the replay.
            Console.Error.WriteLine($"Cannot read {file} for the recording: {e.Message}");
        }
        return (options with { Seed = options.Seed ?? Random.Shared.Next(), Reset = false }, prefs);
    }

    /// <summary>Why a recording cannot be written at <paramref name="path"/>, or null when it can (the file is made empty).</summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(path, FileMode.Create, FileAccess.Write)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public static RecordingHeader Header(AppOptions options, string contentDigest, byte[]? startPreferences) => new()
    {
        GameVersion = ApplicationInfo.Version,
        ContentDigest = contentDigest,
        Seed = options.Seed ?? 0,
        Scene = options.Scene,
        AlternatePictures = options.AlternatePictures,
        // A window's frames each carry their own time; the usual one keeps the file short.
        FrameTime = options.Headless ? options.FixedDelta : 1f / 60f,
        StartPreferences = startPreferences,
    };
}
