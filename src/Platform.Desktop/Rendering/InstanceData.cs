using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Desktop.Rendering;

/// <summary>
/// What one drawn copy of a mesh needs: its world matrix (System.Numerics layout, read by the shader as four
/// column vectors, which makes it the transposed matrix OpenGL expects), its colour and two kind-specific vectors
/// (a texture rectangle, the slicable band's two points, or the grass block's two tints).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Stride = 112;

    public Matrix4x4 World;
    public Vector4 Color;
    public Vector4 A;
    public Vector4 B;

    public static readonly Vector4 FullRect = new(0f, 0f, 1f, 1f);
}
