namespace Platform.Storage;

/// <summary>
/// Marks the one running copy of the game that owns a data folder: a lock file held open with an exclusive OS lock
/// for the whole run. The operating system lets go of it when the process ends in any way, a kill included, so a
/// lock is never left behind to block the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private FileStream? stream;
    // The write time this copy gave the file it holds: the lock file at the path is that same file only while the
    // two agree. Null when the file system refused the stamp; only the path's existence is checked then.
    private DateTime? stamp;

    private DataFolderLock(string folder, FileStream? stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public enum Outcome
    {
        /// <summary>This copy owns the folder.</summary>
        Owned,
        /// <summary>Another running copy holds the lock: this one must not touch the folder's files.</summary>
        OwnedByAnother,
        /// <summary>The lock file cannot be made (a read-only or missing folder): there is nothing to guard, play goes on.</summary>
        Unavailable,
    }

    public string Folder { get; }

    /// <summary>Why the lock could not be taken, when <see cref="Outcome.Unavailable"/>.</summary>
    public string? Problem { get; private init; }

    /// <summary>Takes the lock of <paramref name="folder"/>, making the folder when it is missing.</summary>
    public static (Outcome outcome, DataFolderLock? held) Take(string folder)
    {
        string file = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (FileKind.NotARegularFile(file, followLinks: false) is { } kind)
                return (Outcome.Unavailable, new DataFolderLock(folder, null) { Problem = $"{file} is {kind}, not a regular file" });
            // FileShare.None is an exclusive lock that the OS holds for this open file (flock on Unix, a share mode on
            // Windows); it is not truncated, so a copy that finds it taken has changed nothing.
            var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return (Outcome.Owned, new DataFolderLock(folder, stream) { stamp = Stamp(stream) });
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return (Outcome.OwnedByAnother, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (Outcome.Unavailable, new DataFolderLock(folder, null) { Problem = e.Message.TrimEnd('.') });
        }
    }

    /// <summary>Takes the lock again after the folder was deleted and made again while the game ran; false when it cannot.</summary>
    public bool Renew()
    {
        if (stream != null && StillAtItsPath(stream, stamp)) return true;
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
        var (outcome, held) = Take(Folder);
        if (outcome != Outcome.Owned || held == null) return false;
        stream = held.stream;
        stamp = held.stamp;
        return true;
    }

    // The folder can be deleted and made again, with another copy's lock file at the same path, while this copy still
    // holds the deleted file open: existence alone would say the lock is still ours. A random write time, far apart
    // for two copies even on a file system that keeps whole seconds, tells the two files apart without opening the
    // other copy's locked file.
    private static DateTime? Stamp(FileStream stream)
    {
        var time = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(Random.Shared.NextInt64(TimeSpan.TicksPerDay * 365 * 30));
        try
        {
            File.SetLastWriteTimeUtc(stream.SafeFileHandle, time);
            return File.GetLastWriteTimeUtc(stream.SafeFileHandle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { return null; }
    }

    private static bool StillAtItsPath(FileStream stream, DateTime? stamp)
    {
        if (!File.Exists(stream.Name)) return false;
        if (stamp == null) return true;
        try { return File.GetLastWriteTimeUtc(stream.Name) == stamp.Value; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    // Windows reports a sharing or lock violation (32, 33); on Unix .NET passes on the errno of the refused lock,
    // EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    private static bool IsSharingViolation(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
    }
}
