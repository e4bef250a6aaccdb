using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A box-shaped part of a box mesh, drawn instead of the whole mesh: the box [<see cref="Min"/>, <see cref="Max"/>]
/// in the mesh's own frame, with face <see cref="CapFace"/> (0..5 for +x, -x, +y, -y, +z, -z; -1 for none) shown
/// in the renderer's last material, as the face of a straight cut across the box. A cut of a block that leaves two
/// boxes needs no new mesh: each half is the block's own mesh drawn as a piece.
/// </summary>
public readonly record struct BoxPiece(Vector3 Min, Vector3 Max, int CapFace)
{
    public Vector3 Centre => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
}
