using Raylib_cs;
using Platform.Logging;

namespace Platform.Desktop;

/// <summary>Saves the frame being drawn as a PNG at a chosen path.</summary>
internal static class Screenshot
{
    /// <summary>Reads the back buffer (call before the frame is presented) and writes it, opaque, to <paramref name="path"/>.</summary>
    public static bool Save(string path, LogService log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            // Blending leaves the framebuffer's alpha below one in places; a screenshot is an opaque picture.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"Screenshot saved to {full}");
            else log.Error($"The screenshot could not be written to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
