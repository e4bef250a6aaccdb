using Platform.Scene;
using Platform.UI;
using Platform.UI.Text;

namespace Vorn.UI;

/// <summary>
/// "Vorn" names the text-effect family it belongs to.
/// Outlines every glyph of a label in the effect colour and adds a second outlined copy moved down, for a thick
/// bottom edge. Offsets in <see cref="shadowPosList"/> are in fiftieths of the font size; the glyphs stay last, on top.
/// </summary>
public class OutLineVorn : Shadow
{
    /// <summary>Downward shift of the lower outline, in fiftieths of the font size.</summary>
    public const float DOWNWIDTH = 6.0f;

    private const float FontSizeUnit = 0.02f;
    private const float ZeroLengthSquared = 9.99999944e-11f;

    private UIText? cachedText;

    /// <summary>Centres of the outlines, in fiftieths of the font size; a zero entry outlines the glyphs where they are.</summary>
    public List<Vector2> shadowPosList = new() { new Vector2(0f, 0f), new Vector2(0f, -DOWNWIDTH) };

    /// <summary>The label on this object, looked up once and kept.</summary>
    public UIText? text
    {
        get
        {
            if (!cachedText.Alive()) cachedText = GetComponent<UIText>();
            return cachedText;
        }
    }

    public override int SettingsHash()
    {
        var hash = new HashCode();
        hash.Add(base.SettingsHash());
        for (int i = 0; i < shadowPosList.Count; i++) hash.Add(shadowPosList[i]);
        return hash.ToHashCode();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;

        var verts = ListPool<UIVertex>.Get();
        vh.GetUIVertexStream(verts);
        int count = verts.Count;
        int needed = 5 * count * shadowPosList.Count;
        if (verts.Capacity < needed) verts.Capacity = needed;

        int start = 0;
        int end = count;
        float dx = effectDistance.X, dy = effectDistance.Y;
        for (int i = 0; i < shadowPosList.Count; i++)
        {
            var p = shadowPosList[i];
            var o = p * (text!.FontSize * FontSizeUnit);
            if (p.LengthSquared() >= ZeroLengthSquared)
            {
                ApplyShadow(verts, effectColor, start, end, o.X, o.Y);
                start = end;
                end = verts.Count;
            }
            Outline(verts, ref start, ref end, o.X + dx, o.Y + dy);
            Outline(verts, ref start, ref end, o.X + dx, o.Y - dy);
            Outline(verts, ref start, ref end, o.X - dx, o.Y + dy);
            Outline(verts, ref start, ref end, o.X - dx, o.Y - dy);
        }

        vh.Clear();
        vh.AddUIVertexTriangleStream(verts);
        ListPool<UIVertex>.Release(verts);
    }

    private void Outline(List<UIVertex> verts, ref int start, ref int end, float x, float y)
    {
        ApplyShadow(verts, effectColor, start, end, x, y);
        start = end;
        end = verts.Count;
    }
}
