using Platform.Logging;

namespace Platform.Assets;

/// <summary>A picture of the player's folder that passed its header check.</summary>
public sealed record PictureEntry(string Name, string FullPath, PictureHeader Header);

/// <summary>
/// The player's own pictures: a folder read off the game thread (names in order, each file judged by its header,
/// anything unusable skipped with one log line saying why), pictures decoded and scaled on a worker before the level
/// that needs them, and pictures dropped on the window copied in under a safe name of their own.
/// </summary>
/// <remarks>
/// Nothing here follows a path out of the folder: a link whose target lies outside is skipped, a dropped file's
/// name is reduced to safe characters and never overwrites a file already there. Only the picture of the current
/// level and the one after it are held in memory.
/// </remarks>
public sealed class PictureFolder : IDisposable
{
    /// <summary>The note written into a new pictures folder.</summary>
    public const string ReadmeName = "README.txt";
    public const string ReadmeText = "Put your own PNG or JPEG pictures in this folder (or drop them on the game window) to mow them in \"My pictures\".";

    private readonly LogService log;
    private readonly object gate = new();
    private volatile PictureEntry[]? pictures;
    private Task? scan;
    private readonly Dictionary<string, Task<Texture?>> prepared = new(StringComparer.Ordinal);
    private bool disposed;

    public PictureFolder(string path, LogService log, int maxSide = 512)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        MaxSide = maxSide;
    }

    /// <summary>The folder, as a full path.</summary>
    public string Path { get; }
    /// <summary>Longest side of a picture once loaded: what the field samples, so a photo loads as fast as a shipped picture.</summary>
    public int MaxSide { get; }
    /// <summary>The folder has been read (its pictures may still be none).</summary>
    public bool Scanned => pictures != null;
    /// <summary>The usable pictures in name order; empty until the folder has been read.</summary>
    public IReadOnlyList<PictureEntry> Pictures => pictures ?? Array.Empty<PictureEntry>();
    public int Count => pictures?.Length ?? 0;

    /// <summary>Creates the folder with its note when it does not exist yet; false, logged, when it cannot be.</summary>
    public bool CreateWithReadme()
    {
        try
        {
            if (Directory.Exists(Path)) return true;
            Directory.CreateDirectory(Path);
            File.WriteAllText(System.IO.Path.Combine(Path, ReadmeName), ReadmeText + Environment.NewLine);
            log.Info($"Created the pictures folder {Path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot create the pictures folder {Path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Position (in name order) of the picture to decode as soon as the folder has been read; -1 for none.</summary>
    public int WarmIndex { get; set; } = -1;

    /// <summary>Starts reading the folder on a worker; the game goes on meanwhile.</summary>
    public void StartScan()
    {
        lock (gate) scan ??= Task.Run(Scan);
    }

    /// <summary>Reads the folder again (after a picture was added), on a worker.</summary>
    public Task Rescan()
    {
        lock (gate) return scan = Task.Run(Scan);
    }

    /// <summary>The latest reading of the folder (null before the first starts); done once its pictures are known.</summary>
    public Task? ScanWork
    {
        get { lock (gate) return scan; }
    }

    /// <summary>Waits at most <paramref name="milliseconds"/> for the folder to be read; true when it has been.</summary>
    public bool WaitForScan(int milliseconds)
    {
        Task? s;
        lock (gate) s = scan;
        if (s == null) return Scanned;
        try { s.Wait(milliseconds); } catch (AggregateException) { }
        return Scanned;
    }

    private void Scan()
    {
        var found = new List<PictureEntry>();
        try
        {
            if (!Directory.Exists(Path))
            {
                log.Warning($"The pictures folder {Path} does not exist; the game plays its own pictures.");
                pictures = Array.Empty<PictureEntry>();
                return;
            }
            string root = RealFolder();
            var files = new List<string>(Directory.EnumerateFiles(Path));
            files.Sort(NameOrder);
            foreach (var file in files)
            {
                string name = System.IO.Path.GetFileName(file);
                if (name == ReadmeName || name.StartsWith('.')) continue;
                if (!Inside(root, file, out var why) || !PictureFile.TryReadHeader(file, out var header, out why))
                {
                    log.Warning($"Picture {file} is skipped: {why}.");
                    continue;
                }
                found.Add(new PictureEntry(name, file, header));
            }
            if (found.Count == 0) log.Info($"The pictures folder {Path} holds no picture the game can use; the game plays its own pictures.");
            else log.Info($"The pictures folder {Path} holds {found.Count} picture{(found.Count == 1 ? "" : "s")}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            log.Warning($"Cannot read the pictures folder {Path}: {e.Message}; the game plays its own pictures.");
        }
        var list = found.ToArray();
        pictures = list;
        if (WarmIndex >= 0 && list.Length > 0) Prepare(list[Wrap(WarmIndex, list.Length)]);
    }

    /// <summary>Name order as a person reads a folder: letters of either case together, then exactly.</summary>
    private static int NameOrder(string a, string b)
    {
        int c = StringComparer.OrdinalIgnoreCase.Compare(System.IO.Path.GetFileName(a), System.IO.Path.GetFileName(b));
        return c != 0 ? c : StringComparer.Ordinal.Compare(a, b);
    }

    private string RealFolder()
    {
        var dir = new DirectoryInfo(Path);
        var target = dir.LinkTarget != null ? dir.ResolveLinkTarget(returnFinalTarget: true)?.FullName : null;
        return System.IO.Path.TrimEndingDirectorySeparator(target ?? dir.FullName);
    }

    /// <summary>False for a link whose target is not a file directly inside the folder.</summary>
    private static bool Inside(string root, string file, out string reason)
    {
        var info = new FileInfo(file);
        if (info.LinkTarget == null) { reason = ""; return true; }
        FileSystemInfo? target;
        try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
        catch (IOException e) { reason = $"it is a link that cannot be followed ({e.Message})"; return false; }
        if (target == null || !target.Exists) { reason = "it is a link to nothing"; return false; }
        string? parent = System.IO.Path.GetDirectoryName(target.FullName);
        if (parent == null || !string.Equals(System.IO.Path.TrimEndingDirectorySeparator(parent), root, StringComparison.Ordinal))
        {
            reason = "it is a link to a file outside the pictures folder";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// The picture at <paramref name="index"/> (wrapping), decoded and scaled; the picture after it starts decoding
    /// on a worker at once. Null, logged, when the file turned out to be unusable: it is dropped from the list.
    /// </summary>
    public Texture? Load(int index, out PictureEntry? entry)
    {
        entry = null;
        var list = pictures;
        if (list == null || list.Length == 0) return null;
        entry = list[Wrap(index, list.Length)];
        var task = Prepare(entry);
        Texture? texture = null;
        try { texture = task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { log.Warning($"Picture {entry.FullPath} is skipped: {e.Message}."); }
        var next = list[Wrap(index + 1, list.Length)];
        lock (gate)
        {
            // Only this picture and the next are kept: whatever was prepared for other levels goes.
            List<string>? stale = null;
            foreach (var key in prepared.Keys)
                if (key != entry.FullPath && key != next.FullPath) (stale ??= new()).Add(key);
            if (stale != null) foreach (var key in stale) prepared.Remove(key);
        }
        if (texture == null) Forget(entry);
        else if (!ReferenceEquals(next, entry)) Prepare(next);
        return texture;
    }

    /// <summary>Starts decoding the picture at <paramref name="index"/> on a worker, so its level loads at once.</summary>
    public Task Prefetch(int index)
    {
        var list = pictures;
        if (list == null || list.Length == 0) return Task.CompletedTask;
        return Prepare(list[Wrap(index, list.Length)]);
    }

    /// <summary>Forgets every picture decoded ahead, so the next load decodes again (benchmarks of a cold load).</summary>
    public void DropPrepared()
    {
        lock (gate) prepared.Clear();
    }

    private Task<Texture?> Prepare(PictureEntry entry)
    {
        lock (gate)
        {
            if (prepared.TryGetValue(entry.FullPath, out var task)) return task;
            task = Task.Run(() => Decode(entry));
            prepared[entry.FullPath] = task;
            return task;
        }
    }

    private Texture? Decode(PictureEntry entry)
    {
        if (disposed) return null;
        var texture = PictureFile.Read(entry.FullPath, MaxSide, out var why);
        if (texture == null) log.Warning($"Picture {entry.FullPath} is skipped: {why}.");
        else texture.Name = entry.Name;
        return texture;
    }

    private void Forget(PictureEntry entry)
    {
        lock (gate)
        {
            prepared.Remove(entry.FullPath);
            var list = pictures;
            if (list == null) return;
            pictures = Array.FindAll(list, e => !ReferenceEquals(e, entry));
        }
    }

    /// <summary>The position of <paramref name="name"/> in name order, or -1.</summary>
    public int IndexOf(string name)
    {
        var list = Pictures;
        for (int i = 0; i < list.Count; i++) if (list[i].Name == name) return i;
        return -1;
    }

    private static int Wrap(int index, int count) => ((index % count) + count) % count;

    /// <summary>
    /// Checks a file dropped on the window and copies it into the folder under a safe name that no file there has
    /// yet; returns that name, or null with a short reason the player can read.
    /// </summary>
    public string? Import(string source, out string reason)
    {
        try
        {
            if (Directory.Exists(source)) { reason = "a folder is not a picture"; return null; }
            PictureHeader header;
            byte[] bytes;
            string why;
            using (var file = PictureFile.OpenJudged(source, out header, out why))
            {
                if (file == null || !PictureFile.TryReadWhole(file, out bytes, out why)) { reason = why; return null; }
            }
            // The whole file is checked as the game will read it, so a picture that is copied in also plays.
            if (!PictureDecoder.IsComplete(bytes, header, out _, out why)) { reason = why; return null; }
            if (!Directory.Exists(Path)) Directory.CreateDirectory(Path);
            string stem = SafeStem(System.IO.Path.GetFileNameWithoutExtension(source));
            string ext = header.Format == PictureFormat.Png ? ".png" : ".jpg";
            for (int n = 1; n < 10_000; n++)
            {
                string name = n == 1 ? stem + ext : $"{stem} ({n}){ext}";
                string target = System.IO.Path.Combine(Path, name);
                FileStream stream;
                // CreateNew refuses a name that exists in any form, a link included, so nothing is overwritten.
                try { stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
                catch (IOException) when (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget != null)
                {
                    continue;
                }
                try
                {
                    using (stream)
                    {
                        stream.Write(bytes);
                        stream.Flush(flushToDisk: true);
                    }
                }
                catch (IOException)
                {
                    // A copy cut short (a full disk) must not stay behind as a truncated picture.
                    try { File.Delete(target); } catch (IOException) { }
                    throw;
                }
                reason = "";
                log.Info($"Copied the dropped picture {source} into the pictures folder as {name}.");
                return name;
            }
            reason = "the pictures folder has too many pictures of that name";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = $"it cannot be copied ({e.Message})";
            return null;
        }
    }

    /// <summary>A file name stem of letters, digits, spaces, dots, dashes and underscores only, never empty, never starting with a dot.</summary>
    public static string SafeStem(string stem)
    {
        var chars = new System.Text.StringBuilder(Math.Min(stem.Length, 64));
        foreach (char c in stem)
        {
            if (chars.Length >= 64) break;
            chars.Append(char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' ? c : '_');
        }
        string s = chars.ToString().Trim().TrimStart('.');
        return s.Length == 0 ? "picture" : s;
    }

    public void Dispose() => disposed = true;
}
