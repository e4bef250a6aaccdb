using Platform.Meshes;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>Holds the mesh an object shows.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; Version++; MeshRenderer.MarkAllOn(owner); }
    }

    /// <summary>Bumped whenever <see cref="Mesh"/> is set (a drawing backend keeps what it made of the mesh until then).</summary>
    public int Version { get; private set; }

    protected internal override void CopyFrom(Component source, CloneMap map) => Mesh = ((MeshFilter)source).Mesh;
    protected internal override void Attached() => MeshRenderer.MarkAllOn(owner);
    protected internal override void Detached() => MeshRenderer.MarkAllOn(owner);
}

/// <summary>Draws the object's mesh with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    private Material?[] materials = Array.Empty<Material?>();
    private bool[] ownInstance = Array.Empty<bool>();
    private bool enabled = true;
    private BoxPiece? piece;

    public bool Enabled
    {
        get => enabled;
        set { if (enabled != value) { enabled = value; Changed(); } }
    }

    public bool CastShadows { get; set; }

    /// <summary>When set, only this part of the (box) mesh is drawn, its cap face in the last material.</summary>
    public BoxPiece? Piece
    {
        get => piece;
        set { if (piece != value) { piece = value; Changed(); } }
    }

    /// <summary>
    /// Bumped whenever what this renderer draws with may have changed: enabled, the piece, or which materials it holds
    /// (not the materials' own properties: each material counts its own changes).
    /// </summary>
    public int Version { get; private set; }

    /// <summary>The next renderer on the same object, for the transform's list of renderers to tell of pose changes.</summary>
    internal MeshRenderer? nextOnObject;
    /// <summary>Already among the engine's draw changes not yet taken.</summary>
    internal bool drawMarked;

    /// <summary>
    /// Left to the drawing backend: what it made of this renderer last frame, so a renderer that did not change is
    /// not worked out again. Never copied to instantiated copies.
    /// </summary>
    public object? DrawState { get; set; }

    /// <summary>The first shared material; setting it replaces the whole list with one entry.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set { Unregister(); materials = new[] { value }; ownInstance = new bool[1]; Register(); Changed(); }
    }

    /// <summary>The shared materials, one per sub-mesh.</summary>
    public Material?[] SharedMaterials
    {
        get => materials;
        set { Unregister(); materials = (Material?[])value.Clone(); ownInstance = new bool[materials.Length]; Register(); Changed(); }
    }

    /// <summary>Replaces the shared material of one sub-mesh, keeping the list as long as it is (no copy of the list).</summary>
    public void SetSharedMaterial(int index, Material? material)
    {
        Unregister(index);
        materials[index] = material;
        ownInstance[index] = false;
        Register(index);
        Changed();
    }

    /// <summary>This renderer's own copy of the first material, made on first access; the shared one stays untouched.</summary>
    public Material? Material
    {
        get
        {
            if (materials.Length == 0 || materials[0] == null) return null;
            if (!ownInstance[0])
            {
                Unregister(0);
                materials[0] = new Material(materials[0]!);
                Register(0);
                ownInstance[0] = true;
                Changed();
            }
            return materials[0];
        }
        set => SharedMaterial = value;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (MeshRenderer)source;
        Enabled = s.Enabled;
        CastShadows = s.CastShadows;
        Piece = s.Piece;
        Unregister();
        materials = (Material?[])s.materials.Clone();
        ownInstance = new bool[materials.Length];
        Register();
        Changed();
        // A template's own instance becomes shared by its copies until they ask for their own.
    }

    /// <summary>While attached, this renderer is among its materials' holders, so their changes are told as its own.</summary>
    private bool attached;

    /// <summary>Per material slot, where this renderer is kept among that material's holders (-1: not kept).</summary>
    private int[] holderAt = [];

    private void Register()
    {
        if (!attached) return;
        if (holderAt.Length != materials.Length) holderAt = new int[materials.Length];
        for (int i = 0; i < materials.Length; i++)
        {
            holderAt[i] = -1;
            Register(i);
        }
    }

    private void Register(int slot)
    {
        if (attached && materials[slot] is { } m) holderAt[slot] = m.AddHolder(this, slot);
    }

    private void Unregister()
    {
        for (int i = 0; i < materials.Length; i++) Unregister(i);
    }

    private void Unregister(int slot)
    {
        if (!attached || slot >= holderAt.Length || holderAt[slot] < 0) return;
        materials[slot]!.RemoveHolderAt(holderAt[slot]);
        holderAt[slot] = -1;
    }

    internal void HolderMoved(int slot, int at) => holderAt[slot] = at;

    /// <summary>Something this renderer draws with changed: bumps its version and tells the engine.</summary>
    internal void Changed()
    {
        Version++;
        MarkDrawn();
    }

    /// <summary>Puts this renderer among the engine's draw changes, once until they are taken.</summary>
    internal void MarkDrawn()
    {
        if (drawMarked || owner?.engine is not { CollectsDrawChanges: true } e) return;
        drawMarked = true;
        e.AddDrawChange(this);
    }

    /// <summary>Marks every renderer on <paramref name="o"/>.</summary>
    internal static void MarkAllOn(SceneObject? o)
    {
        for (var r = o?.Transform.drawnBy; r != null; r = r.nextOnObject) r.MarkDrawn();
    }

    protected internal override void Attached()
    {
        Engine.Tracked<MeshRenderer>().Add(this);
        attached = true;
        Register();
        var t = Transform;
        nextOnObject = t.drawnBy;
        t.drawnBy = this;
        MarkDrawn();
    }

    protected internal override void Detached()
    {
        Engine.Tracked<MeshRenderer>().Remove(this);
        Unregister();
        attached = false;
        var t = Transform;
        if (ReferenceEquals(t.drawnBy, this)) t.drawnBy = nextOnObject;
        else
            for (var r = t.drawnBy; r != null; r = r.nextOnObject)
                if (ReferenceEquals(r.nextOnObject, this)) { r.nextOnObject = nextOnObject; break; }
        nextOnObject = null;
        MarkDrawn();
    }
}
