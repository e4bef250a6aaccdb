using System.Runtime.InteropServices;

namespace Platform.Desktop.Rendering;

/// <summary>
/// glFlush, glClear and the renderer's name, straight from the system's OpenGL library (rlgl offers neither
/// glFlush nor a clear that takes the stencil). A software rasteriser starts filling pixels on its worker threads
/// only when commands are flushed, so the finished frame is flushed at once and shown later.
/// </summary>
internal static unsafe class GlFlush
{
    private const uint GlRenderer = 0x1F01;
    public const uint DepthBit = 0x0100, StencilBit = 0x0400, ColorBit = 0x4000;
    private static readonly delegate* unmanaged<void> flush;
    private static readonly delegate* unmanaged<uint, void> clear;
    private static readonly delegate* unmanaged<uint, byte*> getString;

    static GlFlush()
    {
        if (!TryOpen(out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glFlush", out var f)) flush = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(lib, "glClear", out var c)) clear = (delegate* unmanaged<uint, void>)c;
        if (NativeLibrary.TryGetExport(lib, "glGetString", out var g)) getString = (delegate* unmanaged<uint, byte*>)g;
    }

    public static void Flush()
    {
        if (flush != null) flush();
    }

    /// <summary>
    /// Clears the depth buffer, its stencil and, with <paramref name="color"/>, the colour (to the clear colour set
    /// last). Nothing draws with the stencil, but clearing it with the depth lets a software rasteriser fill the
    /// packed depth-and-stencil words outright instead of keeping each word's stencil byte: on llvmpipe that one
    /// bit saves a few milliseconds of processor time per frame at 720 x 1280.
    /// </summary>
    public static void ClearDepth(bool color)
    {
        uint mask = DepthBit | StencilBit | (color ? ColorBit : 0u);
        if (clear != null) clear(mask);
        else if (color) Raylib_cs.Rlgl.ClearScreenBuffers();
    }

    /// <summary>The current context's renderer string (after the window is open), or empty.</summary>
    public static string Renderer()
    {
        if (getString == null) return "";
        var s = getString(GlRenderer);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>Whether <paramref name="renderer"/> names a rasteriser that runs on the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase);

    private static bool TryOpen(out nint lib)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out lib)) return true;
        lib = 0;
        return false;
    }
}
