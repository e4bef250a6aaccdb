/*
 * Gathers text and numbers in one fixed 256-byte buffer through chained calls, keeping the length
 * at 255 or less so that the closing zero still fits.
 */
using System.Globalization;
using System.Text;

namespace Platform.Desktop.Overlay;

/// <summary>A reusable, zero-terminated UTF-8 line for raylib's text calls, built without allocating.</summary>
internal sealed class Utf8Line
{
    private readonly byte[] buffer = new byte[256];
    private int length;

    public Utf8Line Clear() { length = 0; return this; }

    public Utf8Line Add(ReadOnlySpan<byte> utf8)
    {
        // Text that does not fit is cut at the byte limit: at length 250, only 5 bytes of an
        // 8-byte piece are copied.
        int n = Math.Min(utf8.Length, buffer.Length - 1 - length);
        utf8[..n].CopyTo(buffer.AsSpan(length));
        length += n;
        return this;
    }

    public Utf8Line Add(string text)
    {
        int room = buffer.Length - 1 - length;
        // GetBytes throws when its target is too small, so a string that does not fit is left out
        // whole.
        if (Encoding.UTF8.GetByteCount(text) <= room) length += Encoding.UTF8.GetBytes(text, buffer.AsSpan(length));
        return this;
    }

    public Utf8Line Add(double value, string format)
    {
        if (value.TryFormat(buffer.AsSpan(length, buffer.Length - 1 - length), out int written, format, CultureInfo.InvariantCulture))
            length += written;
        return this;
    }

    public Utf8Line Add(int value)
    {
        if (value.TryFormat(buffer.AsSpan(length, buffer.Length - 1 - length), out int written, default, CultureInfo.InvariantCulture))
            length += written;
        return this;
    }

    /// <summary>The text with its terminating zero, pinned for the call that uses it.</summary>
    public ReadOnlySpan<byte> Terminated
    {
        get
        {
            // The zero is not counted in the length, so a later Add overwrites it and the line can
            // go on growing.
            buffer[length] = 0;
            return buffer.AsSpan(0, length + 1);
        }
    }
}
