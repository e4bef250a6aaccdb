using Corvel;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace Tessaro;

/// <summary>
/// Cycles the two colours of a gradient background material through the authored stops, endlessly, and gives the
/// material back its original colours when the object is destroyed.
/// </summary>
public sealed class GradientColorChange : Base
{
    /// <summary>A colour stop of the background.</summary>
    public sealed class Gradient
    {
        public Platform.Color topColor;
        /// <summary>The bottom colour (the name misspells "bottom").</summary>
        public Platform.Color botomColor;

        public Gradient() { }

        public Gradient(Platform.Color topColor, Platform.Color botomColor)
        {
            this.topColor = topColor;
            this.botomColor = botomColor;
        }
    }

    public Material? material;
    /// <summary>Seconds of one transition.</summary>
    public float changeColorSpeed = 4f;
    public Gradient[] colors = Array.Empty<Gradient>();
    public int currentColorIndex;
    [NotAuthored] public Platform.Color cachedTopColor;
    [NotAuthored] public Platform.Color cachedBottomColor;
    [NotAuthored] public int topColorId = ShaderProperty.ToId("_ColorTop");
    [NotAuthored] public int bottomColorId = ShaderProperty.ToId("_ColorBot");

    private readonly Action<float> setTop;
    private readonly Action<float> setBottom;
    private readonly Action next;

    public GradientColorChange()
    {
        // Made once, so a running cycle allocates no delegates.
        setTop = SetTop;
        setBottom = SetBottom;
        next = Next;
    }

    protected override void OnCreate()
    {
        CacheColors();
        RunAnimation();
    }

    protected override void OnDestroy() => RestoreColors();

    /// <summary>The colour cycle's tweens, one slot per call site, replayed every cycle instead of made anew.</summary>
    private static readonly TweenSlot[] Kept = [new(ways: 2), new(ways: 2), new(ways: 2), new(ways: 2), new(ways: 2)];

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static GradientColorChange() { }

    private Tween To(TweenSlot keep, Action<float> set)
    {
        Engine.Tweens.Reuse(keep);
        return Engine.Tweens.To(0f, 1f, set, changeColorSpeed);
    }

    private void RunAnimation()
    {
        // Two of each: the next cycle starts inside this one's last callback, while this one still plays.
        Sequence(Kept[0], To(Kept[1], setTop));
        Sequence(Kept[2], To(Kept[3], setBottom), OnFinish(Kept[4], next));
    }

    private void Next()
    {
        currentColorIndex++;
        RunAnimation();
    }

    private void SetTop(float v)
    {
        int n = colors.Length;
        var from = colors[currentColorIndex % n].topColor;
        var to = colors[(currentColorIndex + 1) % n].topColor;
        material?.SetColor(topColorId, Platform.Color.LerpUnclamped(from, to, v));
    }

    private void SetBottom(float v)
    {
        int n = colors.Length;
        var from = colors[currentColorIndex % n].botomColor;
        var to = colors[(currentColorIndex + 1) % n].botomColor;
        material?.SetColor(bottomColorId, Platform.Color.LerpUnclamped(from, to, v));
    }

    private void CacheColors()
    {
        if (material == null) return;
        cachedTopColor = material.GetColor(topColorId);
        cachedBottomColor = material.GetColor(bottomColorId);
    }

    private void RestoreColors()
    {
        if (material == null) return;
        material.SetColor(topColorId, cachedTopColor);
        material.SetColor(bottomColorId, cachedBottomColor);
    }
}
