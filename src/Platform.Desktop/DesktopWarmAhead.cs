using System.Runtime.InteropServices;
using Platform.Application;
using Platform.Desktop.Rendering;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// The renderer's share of <see cref="WarmAhead"/>: the runtime library's collections and sorts closed over the
/// renderer's own value types, run once on the warm-up thread with objects of its own.
/// </summary>
public static class DesktopWarmAhead
{
    public static void Paths()
    {
        // Draw order: every path of the sort with a comparison (short runs and long ones).
        var draws = new List<DrawItem>();
        for (int i = 0; i < 48; i++) draws.Add(new DrawItem { First = i * 29 % 48, Kind = (ShaderKind)(i % 2) });
        var more = new List<DrawItem>(draws);
        draws.AddRange(more);
        CollectionsMarshal.AsSpan(draws).Sort(static (a, b) => a.First.CompareTo(b.First));
        CollectionsMarshal.AsSpan(more).Slice(0, 6).Sort(static (a, b) => b.First.CompareTo(a.First));
        var copy = new DrawItem[draws.Count];
        draws.CopyTo(copy);

        // Batches by mesh, sub-mesh, program and texture: grown, looked up, emptied.
        var batches = new Dictionary<BatchKey, object>();
        for (int i = 0; i < 40; i++) batches[new BatchKey(null!, i, (ShaderKind)(i % 2), null)] = draws;
        for (int i = 0; i < 40; i += 3) batches.Remove(new BatchKey(null!, i, (ShaderKind)(i % 2), null));
        GC.KeepAlive(batches.TryGetValue(new BatchKey(null!, 1, (ShaderKind)1, null), out _));

        GpuMesh.WarmAhead();
        GC.KeepAlive(copy);
    }
}
