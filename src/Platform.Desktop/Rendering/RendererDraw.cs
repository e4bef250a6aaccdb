using Platform.Meshes;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>
/// What one renderer gave the frame plan last time it was worked out, and the versions of everything that went into
/// it: while none of them moves, its instances stay in their batches as written and the renderer costs a few
/// comparisons a frame instead of a walk through its object, materials and world matrix.
/// </summary>
internal sealed class RendererDraw
{
    /// <summary>The plan these slots live in: a renderer drawn by two plans keeps its record with one of them only.</summary>
    public FramePlan? Plan;
    public MeshRenderer? Renderer;
    /// <summary>The slots hold what the renderer drew when the versions below were read.</summary>
    public bool Current;
    /// <summary>
    /// It also gave something worked out afresh every frame (a blended draw, a world-stream copy, the background),
    /// so it is gathered every frame.
    /// </summary>
    public bool EveryFrame;
    public int SeenFrame;
    public int RendererVersion;
    public Platform.Scene.Transform? Transform;
    public int TransformVersion;
    public bool Active;
    public MeshFilter? Filter;
    public int FilterVersion;
    public Mesh? Mesh;
    public int MeshVersion;
    public Material?[] Materials = [];
    public int[] MaterialVersions = [];
    public int SlotCount;
    public Batch?[] SlotBatch = new Batch?[1];
    /// <summary>Where each slot's instance sits in its batch (kept up to date by the batch as instances move).</summary>
    public int[] SlotIndex = new int[1];

    /// <summary>A new slot for an instance about to be added to <paramref name="batch"/>; returns its number.</summary>
    public int AddSlot(Batch batch)
    {
        if (SlotCount == SlotBatch.Length)
        {
            Array.Resize(ref SlotBatch, SlotCount * 2);
            Array.Resize(ref SlotIndex, SlotCount * 2);
        }
        SlotBatch[SlotCount] = batch;
        SlotIndex[SlotCount] = batch.Count;
        return SlotCount++;
    }

    /// <summary>Takes the renderer's instances out of their batches; it will be worked out again when next met.</summary>
    public void Release()
    {
        for (int k = 0; k < SlotCount; k++)
        {
            // A batch moving its last instance into the gap updates SlotIndex, this record's own slots included.
            SlotBatch[k]!.RemoveAt(SlotIndex[k]);
            SlotBatch[k] = null;
        }
        SlotCount = 0;
        Current = false;
    }

    /// <summary>Reads the versions of what <paramref name="r"/> draws with, before it is worked out.</summary>
    public void Record(MeshRenderer r)
    {
        var obj = r.SceneObject;
        RendererVersion = r.Version;
        Transform = obj.Transform;
        TransformVersion = Transform.Version;
        Active = obj.ActiveInHierarchy;
        Filter = obj.GetComponent<MeshFilter>();
        FilterVersion = Filter?.Version ?? 0;
        Mesh = Filter?.Mesh;
        MeshVersion = Mesh?.Version ?? 0;
        var mats = r.SharedMaterials;
        if (Materials.Length != mats.Length)
        {
            Materials = new Material?[mats.Length];
            MaterialVersions = new int[mats.Length];
        }
        for (int k = 0; k < mats.Length; k++)
        {
            Materials[k] = mats[k];
            MaterialVersions[k] = mats[k]?.Version ?? 0;
        }
        EveryFrame = false;
        Current = true;
    }

    /// <summary>
    /// Whether what was recorded still holds for <paramref name="r"/>, or holds but for where it is. Activity and the
    /// mesh holder are looked up again only when <paramref name="hierarchyMoved"/>: nothing else changes them.
    /// </summary>
    public Fit Check(MeshRenderer r, bool hierarchyMoved)
    {
        if (!Current || EveryFrame || RendererVersion != r.Version) return Fit.Changed;
        if (hierarchyMoved)
        {
            var obj = r.SceneObject;
            if (obj.ActiveInHierarchy != Active || !ReferenceEquals(obj.GetComponent<MeshFilter>(), Filter)) return Fit.Changed;
        }
        if (!Active || !r.Enabled) return Fit.Holds;
        if (Filter != null && Filter.Version != FilterVersion) return Fit.Changed;
        if (Mesh != null && Mesh.Version != MeshVersion) return Fit.Changed;
        var mats = Materials;
        for (int k = 0; k < mats.Length; k++)
            if (mats[k] is { } m && m.Version != MaterialVersions[k]) return Fit.Changed;
        return Transform!.Version == TransformVersion ? Fit.Holds : Fit.Moved;
    }
}

internal enum Fit
{
    /// <summary>Nothing the renderer draws with changed.</summary>
    Holds,
    /// <summary>Only its world pose changed: its instances can be moved where they are.</summary>
    Moved,
    Changed,
}
