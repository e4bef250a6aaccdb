namespace Platform;

/// <summary>Base of drawn UI elements: a colour, a raycast-target flag, and a mesh rebuilt when marked dirty.</summary>
public abstract class UIGraphic : Behaviour
{
    private Color color = Color.White;
    private bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set { if (color == value) return; color = value; SetVerticesDirty(); }
    }

    /// <summary>Only graphics with this flag on catch pointer notifications.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Bumped whenever the element's look changes (the renderer rebuilds by it).</summary>
    public int DirtyVersion { get; private set; }

    public void SetVerticesDirty() => DirtyVersion++;

    protected internal override void Attached() => Engine.Tracked<UIGraphic>().Add(this);
    protected internal override void Detached() => Engine.Tracked<UIGraphic>().Remove(this);
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture (or a plain colour when it has no sprite) filling its rectangle.</summary>
public sealed class UIImage : UIGraphic
{
    private Sprite? sprite, overrideSprite;
    private float fillAmount = 1f;

    public Sprite? Sprite { get => sprite; set { sprite = value; SetVerticesDirty(); } }
    /// <summary>Shown instead of <see cref="Sprite"/> while set; the sprite itself stays underneath.</summary>
    public Sprite? OverrideSprite { get => overrideSprite; set { overrideSprite = value; SetVerticesDirty(); } }
    /// <summary>The picture actually drawn.</summary>
    public Sprite? ActiveSprite => overrideSprite ?? sprite;
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 = fill from the left (or bottom); 1 = from the right (or top).</summary>
    public int FillOrigin { get; set; }
    /// <summary>Share of the rectangle drawn when <see cref="Type"/> is Filled, 0..1.</summary>
    public float FillAmount { get => fillAmount; set { fillAmount = float.IsNaN(value) ? value : Math.Clamp(value, 0f, 1f); SetVerticesDirty(); } }
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius in reference units for plain-colour panels (0: square).</summary>
    public float CornerRadius { get; set; }
}

/// <summary>A text label laid out in its rectangle.</summary>
public sealed class UIText : UIGraphic
{
    private string text = "";
    private float fontSize = 56f;

    public string Text { get => text; set { value ??= ""; if (text == value) return; text = value; SetVerticesDirty(); } }
    public float FontSize { get => fontSize; set { fontSize = value; SetVerticesDirty(); } }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Overflow;

    /// <summary>Width the text needs on one line per line break, in reference units.</summary>
    public float PreferredWidth => Engine.UI.MeasurePreferredWidth(this);
    public float PreferredHeight => Engine.UI.MeasurePreferredHeight(this);
}
