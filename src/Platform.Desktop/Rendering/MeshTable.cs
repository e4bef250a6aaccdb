namespace Platform.Desktop.Rendering;

/// <summary>Hands out <see cref="GpuMesh.Slot"/>s, lowest free first, and layout stamps.</summary>
internal static class MeshSlots
{
    private static readonly Stack<int> free = new();
    private static int next;
    private static int stamp;

    public static int Take()
    {
        lock (free) return free.Count > 0 ? free.Pop() : next++;
    }

    public static void Give(int slot)
    {
        lock (free) free.Push(slot);
    }

    public static int NextStamp() => Interlocked.Increment(ref stamp);
}

/// <summary>
/// Records that one part of the renderer keeps per mesh for itself, found by the mesh's slot with no lookup. A
/// record belongs to one mesh and one layout of it: for a mesh whose layout changed, or one that took the slot of a
/// mesh since freed, the record starts afresh.
/// </summary>
internal sealed class MeshTable<T> where T : struct
{
    private struct Entry
    {
        public GpuMesh? Mesh;
        public int Stamp;
        public T Value;
    }

    private Entry[] entries = new Entry[64];

    /// <summary>The record of <paramref name="mesh"/>; <paramref name="fresh"/> says it was just reset to its default.</summary>
    public ref T Get(GpuMesh mesh, out bool fresh)
    {
        int slot = mesh.Slot;
        if (slot >= entries.Length) Array.Resize(ref entries, Math.Max(slot + 1, entries.Length * 2));
        ref var e = ref entries[slot];
        fresh = !ReferenceEquals(e.Mesh, mesh) || e.Stamp != mesh.LayoutStamp;
        if (fresh)
        {
            e.Mesh = mesh;
            e.Stamp = mesh.LayoutStamp;
            e.Value = default;
        }
        return ref e.Value;
    }
}
