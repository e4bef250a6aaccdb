namespace Platform.Assets;

/// <summary>
/// Reads a picture file in the order that keeps a bad one cheap: its size on disk, then its header (a few hundred
/// bytes), and only when both are sound the whole file, which is then decoded and scaled down.
/// </summary>
public static class PictureFile
{
    /// <summary>Largest picture file read (a 50-megapixel PNG can be this large; a photo is far smaller).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>The header of the picture in <paramref name="path"/>, read without reading the rest of the file.</summary>
    public static bool TryReadHeader(string path, out PictureHeader header, out string reason)
    {
        header = default;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Fail("the file is gone", out reason);
            // A pipe or a device reports no length: it is never opened, so it cannot hang the game.
            if (info.Length == 0) return Fail("the file is empty (or not a regular file)", out reason);
            if (info.Length > MaxFileBytes) return Fail($"the file is {info.Length / (1024 * 1024)} MB, more than the {MaxFileBytes / (1024 * 1024)} MB a picture may take", out reason);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            return PictureDecoder.TryReadHeader(stream, out header, out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Fail($"it cannot be read ({e.Message})", out reason);
        }
    }

    /// <summary>The picture in <paramref name="path"/> with its longer side at most <paramref name="maxSide"/>; null, with the reason, when it is refused.</summary>
    public static Texture? Read(string path, int maxSide, out string reason)
    {
        if (!TryReadHeader(path, out _, out reason)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = $"it cannot be read ({e.Message})";
            return null;
        }
        var texture = PictureDecoder.Decode(bytes, maxSide, out var why);
        reason = why ?? "";
        return texture;
    }

    private static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }
}
