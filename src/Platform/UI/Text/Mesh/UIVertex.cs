using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.UI.Text;

/// <summary>
/// One vertex of a UI element's mesh. Text vertices also say which glyph and which corner of its box they are,
/// so the renderer maps <see cref="uv0"/> (0..1 across the glyph box, v up) into its atlas after any mesh effect.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector2 uv0;
    public Vector2 uv1;
    /// <summary>Unicode codepoint of the glyph this vertex belongs to; 0 for vertices that are not text.</summary>
    public int codepoint;
    /// <summary>Font size the glyph was laid out at, in canvas units; 0 for vertices that are not text.</summary>
    public float fontSize;
    /// <summary>Corner of the glyph box: 0 top left, 1 top right, 2 bottom right, 3 bottom left.</summary>
    public byte corner;
    public UIVertexFlags flags;

    /// <summary>A white vertex at the origin facing the viewer.</summary>
    public static UIVertex Default => new()
    {
        normal = new Vector3(0f, 0f, -1f),
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = Color32.White,
    };
}
