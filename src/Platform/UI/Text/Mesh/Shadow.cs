using System.Numerics;

namespace Platform.UI.Text;

/// <summary>Draws a recoloured copy of the element's mesh, shifted by <see cref="effectDistance"/>, behind it.</summary>
public class Shadow : BaseMeshEffect
{
    /// <summary>Colour of the copies.</summary>
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shift of the copy; also the outline thickness for effects built on this one.</summary>
    public Vector2 effectDistance = new(1f, -1f);

    /// <summary>When true a copy's alpha is the effect alpha times the source vertex's alpha.</summary>
    public bool useGraphicAlpha = true;

    private readonly List<UIVertex> stream = new();

    public override int SettingsHash() => HashCode.Combine(effectColor, effectDistance, useGraphicAlpha);

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        vh.GetUIVertexStream(stream);
        ApplyShadow(stream, effectColor, 0, stream.Count, effectDistance.X, effectDistance.Y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }

    /// <summary>
    /// Appends an unchanged copy of each vertex in [start, end) to the list, then moves the vertex itself by (x, y)
    /// and recolours it, so the range holds the shifted copies and the originals follow at the end, drawn on top.
    /// </summary>
    protected void ApplyShadow(List<UIVertex> verts, Color color, int start, int end, float x, float y)
    {
        int needed = verts.Count + end - start;
        if (verts.Capacity < needed) verts.Capacity = needed;

        Color32 tint = color;
        var offset = new Vector3(x, y, 0f);
        for (int k = start; k < end; k++)
        {
            var vertex = verts[k];
            verts.Add(vertex);

            vertex.position += offset;
            var shadowColor = tint;
            if (useGraphicAlpha) shadowColor.a = (byte)(shadowColor.a * vertex.color.a / 255);
            vertex.color = shadowColor;
            verts[k] = vertex;
        }
    }
}
