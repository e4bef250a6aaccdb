using System.Numerics;
using Platform.Assets;
using Platform.Scene;
using Platform.UI.Text;

namespace Platform.UI;

/// <summary>A picture (or a plain colour when it has no sprite) filling its rectangle.</summary>
public sealed class UIImage : UIGraphic
{
    [Authored] private Sprite? sprite, overrideSprite;
    [Authored] private float fillAmount = 1f;
    [Authored] private ImageType type = ImageType.Simple;
    [Authored] private FillMethod fillMethod = FillMethod.Horizontal;
    [Authored] private int fillOrigin;
    [Authored] private bool preserveAspect;
    [Authored] private float cornerRadius;

    /// <summary>The picture; without one the image is a plain colour.</summary>
    public Sprite? Sprite { get => sprite; set { sprite = value; SetVerticesDirty(); } }
    /// <summary>Shown instead of <see cref="Sprite"/> while set; the sprite itself stays underneath.</summary>
    public Sprite? OverrideSprite { get => overrideSprite; set { overrideSprite = value; SetVerticesDirty(); } }
    /// <summary>The picture actually drawn.</summary>
    public Sprite? ActiveSprite => overrideSprite ?? sprite;
    /// <summary>Simple (whole rectangle) or Filled (the share <see cref="FillAmount"/>).</summary>
    public ImageType Type { get => type; set { type = value; SetVerticesDirty(); } }
    /// <summary>How a Filled image cuts its rectangle.</summary>
    public FillMethod FillMethod { get => fillMethod; set { fillMethod = value; SetVerticesDirty(); } }
    /// <summary>
    /// Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.
    /// Radial360: the sweep starts at the bottom (0), right (1), top (2) or left (3) and runs clockwise.
    /// </summary>
    public int FillOrigin { get => fillOrigin; set { fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>Share of the rectangle drawn when <see cref="Type"/> is Filled, 0..1.</summary>
    public float FillAmount { get => fillAmount; set { fillAmount = float.IsNaN(value) ? value : Math.Clamp(value, 0f, 1f); SetVerticesDirty(); } }
    /// <summary>Shrinks the drawn area to the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set { preserveAspect = value; SetVerticesDirty(); } }
    /// <summary>Corner radius in reference units for plain-colour panels (0: square).</summary>
    public float CornerRadius { get => cornerRadius; set { cornerRadius = value; SetVerticesDirty(); } }

    protected override void OnPopulateMesh(VertexHelper vh, Vector2 size, Vector2 pivot)
    {
        var active = ActiveSprite;
        var area = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (preserveAspect && active != null) area = ImageMesh.FitAspect(area, active.TextureRect.Size);

        var uv = new Rect(0f, 0f, 1f, 1f);
        if (active != null)
        {
            var tr = active.TextureRect;
            float tw = active.Texture.Width, th = active.Texture.Height;
            uv = new Rect(tr.X / tw, tr.Y / th, tr.Width / tw, tr.Height / th);
        }

        Color32 tint = Color;
        var scratch = Engine.UI.geometry;
        if (type == ImageType.Filled && fillMethod == FillMethod.Radial360)
        {
            ImageMesh.Radial(scratch, area, fillAmount, fillOrigin);
        }
        else
        {
            ImageMesh.Outline(scratch, area, cornerRadius);
            if (type == ImageType.Filled) ImageMesh.Cut(scratch, area, fillMethod, fillOrigin, fillAmount);
        }
        ImageMesh.EmitFan(vh, scratch, area, uv, tint);
    }
}
