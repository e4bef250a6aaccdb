using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>One corner of a block face already placed in the world, with its face's normal and final colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct FaceVertex
{
    public const int Stride = 28;
    public Vector3 Position;
    public Vector3 Normal;
    /// <summary>RGBA, one byte each, red first in memory.</summary>
    public uint Color;
}

/// <summary>
/// The visible faces of this frame's blocks, written out as world-space quads and drawn in a few large plain
/// draws. Software OpenGL pays a fixed price per instance, so thousands of one-quad instances cost far more
/// than the same quads in one vertex array.
/// </summary>
internal sealed unsafe class FaceStream : IDisposable
{
    /// <summary>Quads one draw can index with 16-bit indices.</summary>
    public const int MaxQuadsPerDraw = 16383;
    private const int UnsignedByte = 0x1401;

    private FaceVertex[] staging = new FaceVertex[4096];
    private readonly uint vao, indices;
    private uint vbo;
    private int capacity;

    public FaceStream()
    {
        var quadIndices = new ushort[MaxQuadsPerDraw * 6];
        for (int q = 0; q < MaxQuadsPerDraw; q++)
        {
            ushort b = (ushort)(q * 4);
            int i = q * 6;
            quadIndices[i] = b; quadIndices[i + 1] = (ushort)(b + 1); quadIndices[i + 2] = (ushort)(b + 2);
            quadIndices[i + 3] = b; quadIndices[i + 4] = (ushort)(b + 2); quadIndices[i + 5] = (ushort)(b + 3);
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (ushort* p = quadIndices) indices = Rlgl.LoadVertexBufferElement(p, quadIndices.Length * 2, false);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Corners written so far this frame.</summary>
    public int Count { get; private set; }

    public void Reset() => Count = 0;

    /// <summary>Room for <paramref name="quads"/> faces; returns the first corner's index.</summary>
    public int Reserve(int quads)
    {
        int n = quads * 4;
        if (Count + n > staging.Length) Array.Resize(ref staging, Math.Max(Count + n, staging.Length * 2));
        int first = Count;
        Count += n;
        return first;
    }

    public ref FaceVertex this[int index] => ref staging[index];

    public void Upload()
    {
        if (Count == 0) return;
        if (Count > capacity)
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            capacity = Math.Max(Count, capacity * 2);
            vbo = Rlgl.LoadVertexBuffer(null, capacity * FaceVertex.Stride, true);
        }
        fixed (FaceVertex* p = staging) Rlgl.UpdateVertexBuffer(vbo, p, Count * FaceVertex.Stride, 0);
    }

    /// <summary>Draws <paramref name="quads"/> faces from corner <paramref name="first"/> on, in as few draws as the indices allow.</summary>
    public void Draw(int first, int quads, FrameStats stats)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        while (quads > 0)
        {
            int n = Math.Min(quads, MaxQuadsPerDraw);
            int at = first * FaceVertex.Stride;
            Rlgl.SetVertexAttribute(0, 3, GlConst.Float, false, FaceVertex.Stride, at);
            Rlgl.SetVertexAttribute(2, 3, GlConst.Float, false, FaceVertex.Stride, at + 12);
            Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, FaceVertex.Stride, at + 24);
            Rlgl.DrawVertexArrayElements(0, n * 6, null);
            stats.CountDraw();
            first += n * 4;
            quads -= n;
        }
    }

    public static uint Pack(Vector4 c)
    {
        uint r = (uint)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255);
        uint g = (uint)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255);
        uint b = (uint)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255);
        uint a = (uint)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(indices);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
    }
}
