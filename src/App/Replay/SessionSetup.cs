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
            MyPictures = h.MyPictures,
            PicturesDirectory = ReplayPictures(options, recording),
            FixedDelta = h.FrameTime,
            Autoplay = false,
            Reset = false,
        };
    }

    /// <summary>The folder of a replay's own pictures copied from <c>--pictures DIR</c>, inside its data folder.</summary>
    public const string CopiedPictures = "replay-pictures";

    /// <summary>
    /// The pictures folder a replay plays: the one its options name. A dropped picture is copied into that folder,
    /// and a replay writes only into its own data folder: so when the recording drops files and the pictures come
    /// from <c>--pictures DIR</c>, the replay plays a copy of DIR's files made inside its data folder.
    /// </summary>
    private static string? ReplayPictures(AppOptions options, Recording recording)
    {
        if (options.PicturesDirectory == null) return null;
        bool drops = false;
        foreach (var e in recording.Events) drops |= e.Kind == RecordedKind.Drop;
        if (!drops) return options.PicturesDirectory;
        var copy = Path.Combine(options.DataDirectory, CopiedPictures);
        try
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
            Directory.CreateDirectory(copy);
            if (Directory.Exists(options.PicturesDirectory))
                foreach (var file in Directory.GetFiles(options.PicturesDirectory))
                {
                    // Links are left out: the game would not follow one out of the folder, and the copy would.
                    if (new FileInfo(file).LinkTarget != null) continue;
                    File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot copy the pictures of {options.PicturesDirectory} into {copy}: {e.Message.TrimEnd('.')}.", e);
        }
        return copy;
    }

    /// <summary>What differs between the recording and this build, one sentence each; empty when it matches.</summary>
    public static List<string> Mismatches(Recording recording, string contentDigest, string? picturesDigest = null)
    {
        var h = recording.Header;
        var found = new List<string>(recording.Warnings);
        if (picturesDigest != null && h.PicturesDigest.Length > 0 && h.PicturesDigest != picturesDigest)
            found.Add($"it was made with other own pictures ({Short(h.PicturesDigest)}; this replay's pictures folder has {Short(picturesDigest)}), so where it plays them it may differ.");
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

    public static RecordingHeader Header(AppOptions options, string contentDigest, byte[]? startPreferences, string picturesDigest = "") => new()
    {
        MyPictures = options.MyPictures,
        PicturesDigest = picturesDigest,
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
