using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Scene;
using Platform.UI.Text;

namespace Platform.UI;

/// <summary>
/// Base of drawn UI elements: a colour, a raycast-target flag, and a mesh in the rectangle's local space (origin at
/// the pivot, reference units). The mesh is rebuilt only when the element's look, its rectangle's size or pivot,
/// or the settings of its mesh effects changed; the effects then rewrite it in component order.
/// </summary>
public abstract class UIGraphic : Behaviour
{
    [Authored] private Color color = Color.White;
    [Authored] private bool raycastTarget = true;

    private readonly VertexHelper mesh = new();
    private bool meshBuilt;
    private int builtVersion;
    private Vector2 builtSize, builtPivot;
    private int builtEffects;
    internal Canvas? drawCanvas;

    /// <summary>Tint of the element; its alpha fades it.</summary>
    public Color Color
    {
        get => color;
        set { if (color == value) return; color = value; SetVerticesDirty(); }
    }

    /// <summary>Only graphics with this flag on catch pointer notifications.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The element's rectangle.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Bumped whenever the element's look changes (the renderer rebuilds by it).</summary>
    public int DirtyVersion { get; private set; }

    /// <summary>Bumped each time the mesh is actually rebuilt.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>Marks the mesh for a rebuild before it is next drawn.</summary>
    public void SetVerticesDirty() => DirtyVersion++;

    /// <summary>The screen canvas at the root of this element's hierarchy, or null.</summary>
    public Canvas? Canvas => Transform.Root.SceneObject.GetComponent<Canvas>();

    /// <summary>The element's mesh after its mesh effects, rebuilt first when anything it depends on changed.</summary>
    public VertexHelper GetMesh()
    {
        var rect = Transform as RectTransform;
        var size = rect?.Size ?? Vector2.Zero;
        var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        int effects = EffectSignature();
        if (meshBuilt && builtVersion == DirtyVersion && builtSize == size && builtPivot == pivot && builtEffects == effects)
            return mesh;

        mesh.Clear();
        OnPopulateMesh(mesh, size, pivot);
        var comps = SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BaseMeshEffect e && !e.destroyed && e.IsActive()) e.ModifyMesh(mesh);

        meshBuilt = true;
        builtVersion = DirtyVersion;
        builtSize = size;
        builtPivot = pivot;
        // Effects may change their own settings while modifying; what counts is the state they left.
        builtEffects = EffectSignature();
        MeshVersion++;
        return mesh;
    }

    /// <summary>Writes the element's own geometry for a rectangle of <paramref name="size"/> around <paramref name="pivot"/>.</summary>
    protected abstract void OnPopulateMesh(VertexHelper vh, Vector2 size, Vector2 pivot);

    private int EffectSignature()
    {
        var comps = SceneObject.ComponentList;
        var hash = new HashCode();
        int count = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not BaseMeshEffect e || e.destroyed) continue;
            count++;
            hash.Add(RuntimeHelpers.GetHashCode(e));
            bool active = e.IsActive();
            hash.Add(active);
            if (active) hash.Add(e.SettingsHash());
        }
        return count == 0 ? 0 : hash.ToHashCode();
    }

    protected internal override void Attached() => Engine.Tracked<UIGraphic>().Add(this);
    protected internal override void Detached() => Engine.Tracked<UIGraphic>().Remove(this);
}
