using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Desktop.Rendering;

/// <summary>
/// What one drawn copy of a mesh needs: its world matrix (System.Numerics layout, read by the shader as four
/// column vectors, which makes it the transposed matrix OpenGL expects), its colour and two kind-specific vectors
/// (a texture rectangle or two material vectors, as the kind's <see cref="InstanceVectors"/> say).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Stride = 120;

    public Matrix4x4 World;
    public Vector4 Color;
    public Vector4 A;
    public Vector4 B;
    /// <summary>For a box piece, 1 + the face that shows its cut; 0 for none. Read on the processor only.</summary>
    public int CapSide;
    /// <summary>
    /// The cut face's colour, packed as <see cref="WorldStream.Pack"/> does; its alpha says how the cut is lit: zero
    /// as cut flesh, anything else as ordinary lit colour.
    /// </summary>
    public uint CapColor;

    public static readonly Vector4 FullRect = new(0f, 0f, 1f, 1f);
}
