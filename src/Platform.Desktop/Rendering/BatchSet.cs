using Platform.Assets;
using Platform.Meshes;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>
/// What makes instances drawable together. <paramref name="Turning"/> marks box pieces turned off the axes (falling
/// halves): they move every frame, so their faces are written into the frame's stream afresh and never kept.
/// </summary>
internal readonly record struct BatchKey(GpuMesh Mesh, int SubMesh, ShaderKind Kind, GpuTexture? Texture, bool Turning = false);

/// <summary>
/// The opaque instances of one <see cref="BatchKey"/>. Instances stay from frame to frame: each belongs to the
/// renderer that wrote it (<see cref="Owners"/>), which rewrites or takes it back only when it changes.
/// </summary>
internal sealed class Batch
{
    public BatchKey Key;
    public InstanceData[] Items = new InstanceData[16];
    public int Count;
    /// <summary>Per instance, the renderer record that wrote it and which of that record's slots it is.</summary>
    public RendererDraw?[] Owners = new RendererDraw?[16];
    public int[] OwnerSlots = new int[16];
    /// <summary>The mesh and texture the key's drawable copies were made from, looked up again every frame to keep them alive.</summary>
    public Mesh? SourceMesh;
    public int SourceMeshVersion;
    public Texture? SourceTexture;
    public int TextureVersion;
    /// <summary>Bumped whenever an instance is added, taken away or rewritten.</summary>
    public int Version;

    /// <summary>Grows the storage to hold at least <paramref name="n"/> instances.</summary>
    public void EnsureCapacity(int n)
    {
        if (n <= Items.Length) return;
        Array.Resize(ref Items, n);
        Array.Resize(ref Owners, n);
        Array.Resize(ref OwnerSlots, n);
    }

    /// <summary>Room for one more instance, not owned by any renderer record (a plan made afresh).</summary>
    public ref InstanceData Add() => ref Add(null, 0);

    public ref InstanceData Add(RendererDraw? owner, int slot)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
            Array.Resize(ref Owners, Items.Length);
            Array.Resize(ref OwnerSlots, Items.Length);
        }
        Owners[Count] = owner;
        OwnerSlots[Count] = slot;
        Version++;
        return ref Items[Count++];
    }

    /// <summary>Takes instance <paramref name="at"/> away; the last one moves into its place and its owner is told.</summary>
    public void RemoveAt(int at)
    {
        int last = --Count;
        if (at != last)
        {
            Items[at] = Items[last];
            var moved = Owners[last];
            int slot = OwnerSlots[last];
            Owners[at] = moved;
            OwnerSlots[at] = slot;
            if (moved != null) moved.SlotIndex[slot] = at;
        }
        Owners[last] = null;
        Version++;
    }
}

/// <summary>Opaque instances grouped by what they are drawn with; batches last while they hold instances and are reused after.</summary>
internal sealed class BatchSet
{
    private readonly Dictionary<BatchKey, Batch> map = new();
    private readonly List<Batch> active = new();
    private readonly Stack<Batch> spare = new();
    private Batch? last;

    public List<Batch> Active => active;

    public ref InstanceData Add(in BatchKey key) => ref Get(key).Add();

    /// <summary>The batch of <paramref name="key"/>, opened when there is none.</summary>
    public Batch Get(in BatchKey key)
    {
        // Objects of one kind tend to come in runs, so the previous batch is usually the right one.
        if (last != null && last.Key == key) return last;
        if (!map.TryGetValue(key, out var batch))
        {
            batch = spare.Count > 0 ? spare.Pop() : new Batch();
            batch.Key = key;
            batch.Count = 0;
            batch.Version++;
            map[key] = batch;
            active.Add(batch);
        }
        last = batch;
        return batch;
    }

    /// <summary>Puts batches left without instances aside, keeping the others in the order they were opened.</summary>
    public void DropEmpty()
    {
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var b = active[i];
            if (b.Count > 0)
            {
                active[kept++] = b;
                continue;
            }
            map.Remove(b.Key);
            Release(b);
        }
        active.RemoveRange(kept, active.Count - kept);
        last = null;
    }

    public void Clear()
    {
        for (int i = 0; i < active.Count; i++) Release(active[i]);
        active.Clear();
        map.Clear();
        last = null;
    }

    private void Release(Batch b)
    {
        Array.Clear(b.Owners, 0, b.Count);
        b.Count = 0;
        b.Key = default;
        b.SourceMesh = null;
        b.SourceTexture = null;
        spare.Push(b);
    }
}
