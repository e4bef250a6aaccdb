/*
 * Supplies compile-time integers for rlgl calls, as when GpuMesh and InstanceStream describe
 * vertex attributes.
 */
namespace Platform.Desktop.Rendering;

/// <summary>The few OpenGL enumerants rlgl takes as plain integers.</summary>
internal static class GlConst
{
    public const int Float = 0x1406;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int ClampToEdge = 0x812F;
    /// <summary>
    /// From here the values are rlgl's own uniform type indices, not OpenGL enumerants, so never
    /// pass them to OpenGL.
    /// </summary>
    public const int UniformVec2 = 1;
    public const int UniformVec3 = 2;
    public const int UniformVec4 = 3;
    public const int UniformInt = 4;
}
