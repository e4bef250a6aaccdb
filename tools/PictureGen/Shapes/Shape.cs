using System.Numerics;
using Platform.Meshes;

namespace PictureGen.Shapes;

/// <summary>A 2-D region described by its signed distance in pixels: negative inside, positive outside.</summary>
/// <remarks>Coordinates are image pixels with y growing downwards. Only distances near the edge need to be exact,
/// because they drive the one-pixel antialiasing; deep inside or far outside a lower bound is enough.</remarks>
public abstract class Shape
{
    /// <summary>Signed distance from the point to the shape's edge.</summary>
    public abstract float Distance(Vector2 p);

    /// <summary>A box that contains every point with a negative distance.</summary>
    public abstract Bounds Bounds { get; }

    public static Shape operator |(Shape a, Shape b) => new Union(a, b);

    public static Shape operator &(Shape a, Shape b) => new Intersection(a, b);

    public static Shape operator -(Shape a, Shape b) => new Difference(a, b);

    /// <summary>The shape made fatter (or thinner, for negative amounts) by <paramref name="by"/> pixels, rounding its corners.</summary>
    public Shape Grow(float by) => new Grown(this, by);

    /// <summary>The union of both shapes with the crease between them filled in over about <paramref name="k"/> pixels.</summary>
    public Shape Blend(Shape other, float k) => new SmoothUnion(this, other, k);

    /// <summary>A band of the given width centred on the shape's edge.</summary>
    public Shape Ring(float width) => new Ring(this, width);

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) around (cx, cy).</summary>
    public Shape Rotate(float degrees, float cx, float cy) => new Rotated(this, degrees, new Vector2(cx, cy));

    /// <summary>The shape moved by (dx, dy).</summary>
    public Shape Move(float dx, float dy) => new Moved(this, new Vector2(dx, dy));

    /// <summary>The shape mirrored across the vertical line x = <paramref name="axisX"/>.</summary>
    public Shape MirrorX(float axisX) => new MirroredX(this, axisX);
}
