namespace Platform.UI.Text;

/// <summary>Per-vertex style bits the renderer acts on.</summary>
[Flags]
public enum UIVertexFlags : byte
{
    None = 0,
    /// <summary>The glyph is bold; drawn from the bold face when the label has one, else emboldened by the renderer.</summary>
    Bold = 1,
}
