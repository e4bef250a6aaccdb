using Platform.Meshes;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>One blended thing to draw: a mesh with an alpha below one, a sprite, or a burst of confetti.</summary>
internal struct TransparentItem
{
    /// <summary>Distance along the camera's view direction.</summary>
    public float Depth;
    /// <summary>Sprite sorting order: higher draws later, whatever the distance.</summary>
    public int Order;
    public int Sequence;
    public GpuMesh Mesh;
    public int SubMesh;
    public ShaderKind Kind;
    public GpuTexture? Texture;
    public int First;
    public int Count;
    public bool DoubleSided;
    /// <summary>A small untextured mesh, written into the world stream rather than drawn as an instance.</summary>
    public bool Copy;
}

/// <summary>Blended things of a frame, drawn after everything opaque, far to near; neighbours alike share one draw.</summary>
internal sealed class TransparentQueue
{
    private static readonly Comparison<TransparentItem> BackToFront = Compare;
    private readonly List<TransparentItem> items = new();
    private InstanceData[] data = new InstanceData[64];
    private int dataCount;

    public int Count => items.Count;

    public void Clear()
    {
        items.Clear();
        dataCount = 0;
    }

    /// <summary>Grows the storage to hold at least <paramref name="n"/> items of one instance each.</summary>
    public void EnsureCapacity(int n)
    {
        if (n > data.Length) Array.Resize(ref data, n);
        if (n > items.Capacity) items.Capacity = n;
    }

    /// <summary>Room for <paramref name="n"/> instances of one item; returns the first index.</summary>
    public int Reserve(int n)
    {
        if (dataCount + n > data.Length) Array.Resize(ref data, Math.Max(dataCount + n, data.Length * 2));
        int first = dataCount;
        dataCount += n;
        return first;
    }

    public ref InstanceData Data(int index) => ref data[index];

    public void Add(TransparentItem item)
    {
        item.Sequence = items.Count;
        items.Add(item);
    }

    /// <summary>
    /// Sorts, then appends the draws in drawing order: instances copied into <paramref name="stream"/> (runs of one
    /// mesh share a draw), small meshes written into the world stream (runs of one shader share a draw).
    /// </summary>
    public void Flush(InstanceStream stream, List<DrawItem> draws, IWorldCopies copies)
    {
        items.Sort(BackToFront);
        int own = draws.Count;
        bool runOpen = false;
        var run = default(DrawItem);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Copy)
            {
                if (runOpen && (run.Kind != it.Kind || run.DoubleSided != it.DoubleSided))
                {
                    copies.World.CloseRun(draws, run);
                    runOpen = false;
                }
                if (!runOpen)
                {
                    run = new DrawItem { Source = DrawSource.WorldMeshes, Kind = it.Kind, DoubleSided = it.DoubleSided };
                    copies.World.OpenRun();
                    runOpen = true;
                }
                copies.WriteCopy(it.Mesh, it.SubMesh, data[it.First], run);
                continue;
            }
            if (runOpen)
            {
                copies.World.CloseRun(draws, run);
                runOpen = false;
            }
            int first = stream.Append(data.AsSpan(it.First, it.Count));
            if (draws.Count > own)
            {
                ref var prev = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(draws)[^1];
                if (prev.Source == DrawSource.Instances && prev.Mesh == it.Mesh && prev.SubMesh == it.SubMesh && prev.Kind == it.Kind
                    && prev.Texture == it.Texture && prev.DoubleSided == it.DoubleSided && prev.First + prev.Count == first)
                {
                    prev.Count += it.Count;
                    continue;
                }
            }
            draws.Add(new DrawItem
            {
                Source = DrawSource.Instances, Mesh = it.Mesh, SubMesh = it.SubMesh, Kind = it.Kind, Texture = it.Texture,
                First = first, Count = it.Count, DoubleSided = it.DoubleSided,
            });
        }
        if (runOpen) copies.World.CloseRun(draws, run);
    }

    private static int Compare(TransparentItem a, TransparentItem b)
    {
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
