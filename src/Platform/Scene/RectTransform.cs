using System.Numerics;

namespace Platform.Scene;

/// <summary>
/// The transform of a UI element: a rectangle laid out against its parent's rectangle by anchors and pivot.
/// The anchored position is the pivot's offset from the anchor reference point; units are canvas reference units.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private float localZ;

    /// <summary>Fixed size for a root rectangle (a canvas); ignored when the rectangle has a parent rectangle.</summary>
    internal Vector2? rootSize;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; MarkDirty(); } }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; MarkDirty(); }

    /// <summary>The rectangle's size after anchoring.</summary>
    public Vector2 Size
    {
        get
        {
            if (Parent is not RectTransform p) return rootSize ?? sizeDelta;
            return sizeDelta + p.Size * (anchorMax - anchorMin);
        }
    }

    /// <summary>The rectangle in its own local space (x, y of the lower-left corner, width, height).</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            if (Parent is not RectTransform p) return new Vector3(anchoredPosition, localZ);
            var pr = p.LocalRect;
            var refPoint = new Vector2(pr.X, pr.Y) + pr.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
            return new Vector3(refPoint + anchoredPosition, localZ);
        }
        set
        {
            // Moving a rectangle by position moves its anchored position by the same amount.
            var cur = LocalPosition;
            anchoredPosition += new Vector2(value.X - cur.X, value.Y - cur.Y);
            localZ = value.Z;
            MarkDirty();
        }
    }

    /// <summary>World-space corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = LocalRect;
        corners[0] = TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = TransformPoint(new Vector3(r.X, r.Y + r.Height, 0));
        corners[2] = TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0));
        corners[3] = TransformPoint(new Vector3(r.X + r.Width, r.Y, 0));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (RectTransform)source;
        anchorMin = s.anchorMin; anchorMax = s.anchorMax; pivot = s.pivot;
        anchoredPosition = s.anchoredPosition; sizeDelta = s.sizeDelta; localZ = s.localZ;
        rootSize = s.rootSize;
        base.CopyFrom(source, map);
    }
}

/// <summary>An axis-aligned rectangle: lower-left corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
