using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// One vertex buffer holding every instance drawn this frame, filled on the CPU, uploaded once, and pointed at
/// per draw (attribute locations 3..9: world matrix rows, colour, two kind-specific vectors).
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    public const uint FirstLocation = 3;
    public const uint LastLocation = 9;

    private InstanceData[] staging = new InstanceData[1024];
    private uint vbo;
    private int capacity;

    public int Count { get; private set; }

    public void Reset() => Count = 0;

    /// <summary>Grows the staging storage to hold at least <paramref name="n"/> instances.</summary>
    public void EnsureCapacity(int n)
    {
        if (n > staging.Length) Array.Resize(ref staging, n);
    }

    /// <summary>Room for <paramref name="n"/> more instances; returns the first index.</summary>
    public int Reserve(int n)
    {
        if (Count + n > staging.Length) Array.Resize(ref staging, Math.Max(Count + n, staging.Length * 2));
        int first = Count;
        Count += n;
        return first;
    }

    public ref InstanceData this[int index] => ref staging[index];

    public int Append(ReadOnlySpan<InstanceData> items)
    {
        int first = Reserve(items.Length);
        items.CopyTo(staging.AsSpan(first));
        return first;
    }

    /// <summary>Sends this frame's instances to the graphics card.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        if (Count > capacity)
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            capacity = Math.Max(Count, capacity * 2);
            vbo = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Stride, true);
        }
        fixed (InstanceData* p = staging) Rlgl.UpdateVertexBuffer(vbo, p, Count * InstanceData.Stride, 0);
    }

    /// <summary>Points the bound vertex array's instance attributes at the instances from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(vbo);
        int at = first * InstanceData.Stride;
        const int stride = InstanceData.Stride;
        Rlgl.SetVertexAttribute(3, 4, GlConst.Float, false, stride, at);
        Rlgl.SetVertexAttribute(4, 4, GlConst.Float, false, stride, at + 16);
        Rlgl.SetVertexAttribute(5, 4, GlConst.Float, false, stride, at + 32);
        Rlgl.SetVertexAttribute(6, 4, GlConst.Float, false, stride, at + 48);
        Rlgl.SetVertexAttribute(7, 4, GlConst.Float, false, stride, at + 64);
        Rlgl.SetVertexAttribute(8, 4, GlConst.Float, false, stride, at + 80);
        Rlgl.SetVertexAttribute(9, 4, GlConst.Float, false, stride, at + 96);
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
        capacity = 0;
    }
}
