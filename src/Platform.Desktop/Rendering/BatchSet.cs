using Platform.Meshes;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>
/// What makes instances drawable together. <paramref name="Turning"/> marks box pieces turned off the axes (falling
/// halves): they move every frame, so their faces are written into the frame's stream afresh and never kept.
/// </summary>
internal readonly record struct BatchKey(GpuMesh Mesh, int SubMesh, ShaderKind Kind, GpuTexture? Texture, bool Turning = false);

/// <summary>The opaque instances of one <see cref="BatchKey"/> gathered this frame.</summary>
internal sealed class Batch
{
    public BatchKey Key;
    public InstanceData[] Items = new InstanceData[16];
    public int Count;

    public ref InstanceData Add()
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        return ref Items[Count++];
    }
}

/// <summary>Opaque instances grouped by what they are drawn with; batch objects are reused from frame to frame.</summary>
internal sealed class BatchSet
{
    private readonly Dictionary<BatchKey, Batch> map = new();
    private readonly List<Batch> active = new();
    private readonly Stack<Batch> spare = new();
    private Batch? last;

    public List<Batch> Active => active;

    public ref InstanceData Add(in BatchKey key)
    {
        // Objects of one kind tend to come in runs, so the previous batch is usually the right one.
        if (last != null && last.Key == key) return ref last.Add();
        if (!map.TryGetValue(key, out var batch))
        {
            batch = spare.Count > 0 ? spare.Pop() : new Batch();
            batch.Key = key;
            batch.Count = 0;
            map[key] = batch;
            active.Add(batch);
        }
        last = batch;
        return ref batch.Add();
    }

    public void Clear()
    {
        for (int i = 0; i < active.Count; i++)
        {
            active[i].Count = 0;
            active[i].Key = default;
            spare.Push(active[i]);
        }
        active.Clear();
        map.Clear();
        last = null;
    }
}
