using Platform.Storage;

namespace Platform.Assets;

/// <summary>
/// Reads a picture file in the order that keeps a bad one cheap: its size on disk, then its header (a few hundred
/// bytes), and only when both are sound the whole file, which is then decoded and scaled down. The file is opened
/// once and its header judged once.
/// </summary>
public static class PictureFile
{
    /// <summary>Largest picture file read (a 50-megapixel PNG can be this large; a photo is far smaller).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private const string EmptyOrNotAFile = "the file is empty (or not a regular file)";

    /// <summary>The header of the picture in <paramref name="path"/>, read without reading the rest of the file.</summary>
    public static bool TryReadHeader(string path, out PictureHeader header, out string reason)
    {
        using var stream = OpenJudged(path, out header, out reason);
        return stream != null;
    }

    /// <summary>The picture in <paramref name="path"/> with its longer side at most <paramref name="maxSide"/>; null, with the reason, when it is refused.</summary>
    public static Texture? Read(string path, int maxSide, out string reason)
    {
        byte[] bytes;
        PictureHeader header;
        using (var stream = OpenJudged(path, out header, out reason))
        {
            if (stream == null) return null;
            try
            {
                if (!TryReadWhole(stream, out bytes, out reason)) return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                reason = $"it cannot be read ({e.Message})";
                return null;
            }
        }
        var texture = PictureDecoder.Decode(bytes, header, maxSide, out var why);
        reason = why ?? "";
        return texture;
    }

    /// <summary>
    /// The file opened for reading once its size and header (in <paramref name="header"/>) are judged sound; null, with
    /// the reason, when either is not or it cannot be opened.
    /// </summary>
    internal static FileStream? OpenJudged(string path, out PictureHeader header, out string reason)
    {
        header = default;
        FileStream? stream = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Fail("the file is gone", out reason);
            // A pipe or a device is never opened, so it cannot hang the game.
            if (FileKind.NotARegularFile(path, followLinks: true) != null || info.Length == 0) return Fail(EmptyOrNotAFile, out reason);
            if (info.Length > MaxFileBytes) return Fail(TooLarge(info.Length), out reason);
            // Unbuffered: the header takes a few small reads, and the whole file goes straight into its array.
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (PictureDecoder.TryReadHeader(stream, out header, out reason)) return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = $"it cannot be read ({e.Message})";
        }
        stream?.Dispose();
        return null;
    }

    /// <summary>All of <paramref name="stream"/> from its start; false, with the reason, when it grew too large since it was judged.</summary>
    internal static bool TryReadWhole(FileStream stream, out byte[] bytes, out string reason)
    {
        long length = stream.Length;
        if (length > MaxFileBytes)
        {
            bytes = [];
            reason = TooLarge(length);
            return false;
        }
        bytes = new byte[length];
        stream.Position = 0;
        int got = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        // A file cut short since it was measured is read as it now stands; the decoder judges what is there.
        if (got < bytes.Length) Array.Resize(ref bytes, got);
        reason = "";
        return true;
    }

    private static string TooLarge(long length) =>
        $"the file is {length / (1024 * 1024)} MB, more than the {MaxFileBytes / (1024 * 1024)} MB a picture may take";

    private static FileStream? Fail(string why, out string reason)
    {
        reason = why;
        return null;
    }
}
