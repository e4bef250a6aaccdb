using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>
/// What sits at a path, asked without opening it: opening a FIFO blocks until someone is at its other end, and a
/// device such as <c>/dev/zero</c> never ends, so a data file must be known to be a plain file first.
/// </summary>
public static partial class FileKind
{
    /// <summary>
    /// Null when nothing is at <paramref name="path"/> or it is a regular file; otherwise what is there ("a folder",
    /// "a FIFO", "a device", "a socket", and with <paramref name="followLinks"/> false, "a symbolic link").
    /// </summary>
    public static string? NotARegularFile(string path, bool followLinks)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? "a folder" : null;
        int mode;
        try
        {
            // The runtime's own portable status call: its mode field has the same type bits on every Unix.
            var status = default(StatusBuffer);
            int result = followLinks ? Stat(path, ref status) : LStat(path, ref status);
            if (result != 0) return null;
            mode = status.Mode;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(path) ? "a folder" : null;
        }
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            0xA000 => "a symbolic link",
            _ => "not a regular file",
        };
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct StatusBuffer
    {
        public int Flags;
        public int Mode;
        // The rest of the record (owner, size, times, device, inode...) is not read; room to spare for it.
        public Padding Rest;
    }

    [InlineArray(40)]
    private struct Padding
    {
        private long first;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref StatusBuffer status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, ref StatusBuffer status);
}
