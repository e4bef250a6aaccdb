using System.Numerics;
using Platform.Assets;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>A perspective view from its object's transform, looking along its forward (+z).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f, 1f);
    /// <summary>Higher depth draws later (on top).</summary>
    public int Depth { get; set; }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Camera)source;
        FieldOfView = s.FieldOfView; NearClip = s.NearClip; FarClip = s.FarClip; Background = s.Background; Depth = s.Depth;
    }

    protected internal override void Attached() => Engine.Tracked<Camera>().Add(this);
    protected internal override void Detached() => Engine.Tracked<Camera>().Remove(this);

    /// <summary>The camera that draws the scene: the lowest depth among live active cameras.</summary>
#pragma warning disable RS0030 // a facade over the current engine, for game code
    public static Camera? Main => MainIn(Engine.Current);
#pragma warning restore RS0030

    /// <summary>The camera that draws <paramref name="engine"/>'s scene: the lowest depth among its live active cameras.</summary>
    public static Camera? MainIn(Engine engine)
    {
        var set = engine.Tracked<Camera>();
        Camera? best = null;
        for (int i = 0; i < set.Count; i++)
        {
            var c = set[i];
            if (!c.SceneObject.ActiveInHierarchy) continue;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }
}

/// <summary>The scene's directional light and ambient.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f, 1f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.6f, 1f);
    /// <summary>Direction the light travels, in world space (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Light)source;
        Color = s.Color; Intensity = s.Intensity; Ambient = s.Ambient;
    }

    protected internal override void Attached() => Engine.Tracked<Light>().Add(this);
    protected internal override void Detached() => Engine.Tracked<Light>().Remove(this);
}

/// <summary>Shows a sprite as a flat picture in the world, facing its object's -z (toward a camera looking +z).</summary>
public sealed class SpriteDisplay : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;
    /// <summary>Draw order among transparent things: higher draws later.</summary>
    public int SortingOrder { get; set; }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (SpriteDisplay)source;
        Sprite = s.Sprite; Color = s.Color; Enabled = s.Enabled; SortingOrder = s.SortingOrder;
    }

    protected internal override void Attached() => Engine.Tracked<SpriteDisplay>().Add(this);
    protected internal override void Detached() => Engine.Tracked<SpriteDisplay>().Remove(this);
}
