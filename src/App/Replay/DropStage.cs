namespace App.Replay;

/// <summary>
/// Puts a recorded drop back on disk for a replay to drop: in the replay's own data folder, under
/// <c>replay-drops/N/</c>, a fresh folder per drop. The recording is outside input, so nothing it says is taken as a
/// path: a name that is not a plain file name here is replaced, and only files this class made are ever written.
/// </summary>
public sealed class DropStage
{
    /// <summary>The folder, inside the replay's data folder, that holds the files a replay drops.</summary>
    public const string FolderName = "replay-drops";
    /// <summary>The name a drop is staged under when the recorded one cannot be a file name here.</summary>
    public const string StandInName = "dropped-file";

    private readonly string root;
    private int count;

    public DropStage(string dataDirectory) => root = Path.Combine(Path.GetFullPath(dataDirectory), FolderName);

    /// <summary>
    /// Makes the drop's file (or folder) and returns its path, for the game to be handed; for a drop of nothing, a
    /// path where nothing is. <paramref name="renamed"/> says when the recorded name could not be used.
    /// </summary>
    public string Stage(in RecordedEvent drop, out bool renamed)
    {
        string name = drop.Key ?? "";
        renamed = !IsPlainName(name);
        if (renamed) name = StandInName;
        string folder = Path.Combine(root, (++count).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Left by an earlier replay in the same folder: what it staged is its own, and this drop needs a clean place.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        switch (drop.Drop)
        {
            case DroppedKind.Folder:
                Directory.CreateDirectory(path);
                break;
            case DroppedKind.File:
            case DroppedKind.Head:
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    file.Write(drop.Data ?? []);
                    // Only the first bytes of a large file were kept: the rest reads as zeros (a sparse file, no disk).
                    if (drop.Drop == DroppedKind.Head && drop.Length > file.Length) file.SetLength(drop.Length);
                }
                break;
        }
        return path;
    }

    /// <summary>A name that names one entry of a folder on this system: no separators, no "." or "..", no control characters.</summary>
    public static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name.Length > 255 || name is "." or ".." || System.Text.Encoding.UTF8.GetByteCount(name) > 255) return false;
        foreach (char c in name)
            if (c < ' ' || c == '/' || c == '\\' || c == ':' && OperatingSystem.IsWindows()) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}
