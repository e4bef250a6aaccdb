using Platform.Scene;
using Platform.UI;

namespace Content.Behaviours;

/// <summary>Keeps its graphic's opacity a share of another graphic's, so a mark on a fading panel fades with it.</summary>
public sealed class FadeWith : Behaviour
{
    public UIGraphic? source;
    public UIGraphic? graphic;
    /// <summary>The mark's opacity when the source is fully shown.</summary>
    public float share = 1f;

    protected override void OnLateUpdate()
    {
        if (source == null || graphic == null) return;
        float a = source.Color.a * share;
        if (graphic.Color.a != a) graphic.Color = graphic.Color.WithAlpha(a);
    }
}
