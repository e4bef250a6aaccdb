using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop.Input;

/// <summary>
/// Hears every press and release of the mouse's left button as the window system delivers it, so a click shorter
/// than a frame (a touchpad tap) is not lost between two samples of the button's state. Raylib keeps only that state;
/// its window layer's button callback is chained here. Where that cannot be done (the library's symbol table is not
/// at hand, as on Windows and macOS builds), the host falls back to sampling, and nothing else changes.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int Capacity = 64;
    private static readonly PointerChange[] changes = new PointerChange[Capacity];
    private static int count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> chained;
    private static GameArea area;

    /// <summary>Whether the hook is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the hook on the open window; false (and nothing changed) when the window layer cannot be reached.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var library = LoadedLibraryPath("libraylib");
            if (library == null) return false;
            var symbols = ElfSymbols.Read(library, "InitWindow", "glfwSetMouseButtonCallback");
            if (symbols == null) return false;
            var handle = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow)) return false;
            nint loadBase = initWindow - (nint)symbols[0];
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(loadBase + (nint)symbols[1]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            chained = set(window, &OnButton);
            Installed = chained != null;
            // Without raylib's own callback behind it the button state would freeze: put it back and sample instead.
            if (!Installed) set(window, null);
            return Installed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>The game area that positions are measured in; set before the window's events are polled.</summary>
    public static void SetArea(GameArea gameArea) => area = gameArea;

    /// <summary>The transitions heard since the last call, oldest first.</summary>
    public static ReadOnlySpan<PointerChange> Take()
    {
        int n = count;
        count = 0;
        return changes.AsSpan(0, n);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        chained(window, button, action, mods);
        if (button != 0 || action > 1) return;
        var position = area.ToGamePixels(Raylib.GetMousePosition());
        // A full buffer keeps the newest state; the end-of-frame state check mends the rest.
        if (count == Capacity) count--;
        changes[count++] = new PointerChange(action == 1, position);
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.AsSpan(slash).Contains(name.AsSpan(), StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from an ELF shared object's symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>The symbols' values in the order asked, or null when the file is not a 64-bit little-endian ELF or one is missing.</summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null;
        ulong shoff = BitConverter.ToUInt64(data, 0x28);
        int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (int k = 0; k < names.Length; k++) wanted[k] = System.Text.Encoding.ASCII.GetBytes(names[k]);
        int left = names.Length;
        for (int i = 0; i < shnum && left > 0; i++)
        {
            long sh = (long)shoff + (long)i * shentsize;
            if (sh + 64 > data.Length) return null;
            uint type = BitConverter.ToUInt32(data, (int)sh + 4);
            if (type != 2) continue; // the full symbol table, locals included
            long offset = (long)BitConverter.ToUInt64(data, (int)sh + 0x18);
            long size = (long)BitConverter.ToUInt64(data, (int)sh + 0x20);
            int link = (int)BitConverter.ToUInt32(data, (int)sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(data, (int)sh + 0x38);
            long strSh = (long)shoff + (long)link * shentsize;
            long strOffset = (long)BitConverter.ToUInt64(data, (int)strSh + 0x18);
            if (entsize < 24 || offset + size > data.Length) return null;
            for (long s = offset; s + entsize <= offset + size && left > 0; s += entsize)
            {
                uint nameAt = BitConverter.ToUInt32(data, (int)s);
                ulong value = BitConverter.ToUInt64(data, (int)s + 8);
                if (value == 0) continue;
                long start = strOffset + nameAt;
                int end = span[(int)start..].IndexOf((byte)0);
                if (end < 0) return null;
                var name = span.Slice((int)start, end);
                for (int k = 0; k < names.Length; k++)
                {
                    if (found[k] != 0 || !name.SequenceEqual(wanted[k])) continue;
                    found[k] = value;
                    left--;
                }
            }
        }
        return left == 0 ? found : null;
    }
}
