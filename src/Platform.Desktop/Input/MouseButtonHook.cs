using System.Buffers.Binary;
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

/// <summary>
/// Reads the values of named symbols from an ELF shared object's symbol table. Only the file header, the section
/// headers and the symbol table with its names are read (about a tenth of the shipped raylib), not the code.
/// </summary>
internal static class ElfSymbols
{
    private const int FileHeaderBytes = 64, SectionHeaderBytes = 64, SymbolBytes = 24;
    private const uint SymbolTable = 2; // SHT_SYMTAB: the full symbol table, locals included

    /// <summary>The symbols' values in the order asked, or null when the file is not a 64-bit little-endian ELF or one is missing.</summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long fileLength = RandomAccess.GetLength(file);
        Span<byte> head = stackalloc byte[FileHeaderBytes];
        if (!ReadAt(file, head, 0)) return null;
        if (head[0] != 0x7f || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F') return null;
        if (head[4] != 2 || head[5] != 1) return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(head[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3A..]), shnum = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3C..]);
        if (shentsize < SectionHeaderBytes || shoff > (ulong)fileLength || (long)shoff + (long)shnum * shentsize > fileLength) return null;
        var sections = new byte[shnum * shentsize];
        if (!ReadAt(file, sections, (long)shoff)) return null;

        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (int k = 0; k < names.Length; k++) wanted[k] = System.Text.Encoding.ASCII.GetBytes(names[k]);
        int left = names.Length;
        for (int i = 0; i < shnum && left > 0; i++)
        {
            var sh = sections.AsSpan(i * shentsize, SectionHeaderBytes);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (link >= shnum) return null;
            var strSh = sections.AsSpan((int)link * shentsize, SectionHeaderBytes);
            long strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (entsize < SymbolBytes || !Within(offset, size, fileLength) || !Within(strOffset, strSize, fileLength)) return null;
            var symbols = new byte[size];
            var strings = new byte[strSize];
            if (!ReadAt(file, symbols, offset) || !ReadAt(file, strings, strOffset)) return null;
            for (long s = 0; s + entsize <= size && left > 0; s += entsize)
            {
                var symbol = symbols.AsSpan((int)s, SymbolBytes);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                if (nameAt >= strings.Length) return null;
                var rest = strings.AsSpan((int)nameAt);
                int end = rest.IndexOf((byte)0);
                if (end < 0) return null;
                var name = rest[..end];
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

    private static bool Within(long offset, long size, long fileLength) =>
        offset >= 0 && size >= 0 && size <= int.MaxValue && offset <= fileLength - size;

    /// <summary>Fills <paramref name="into"/> from <paramref name="offset"/>; false when the file ends first.</summary>
    private static bool ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            int got = RandomAccess.Read(file, into, offset);
            if (got <= 0) return false;
            into = into[got..];
            offset += got;
        }
        return true;
    }
}
