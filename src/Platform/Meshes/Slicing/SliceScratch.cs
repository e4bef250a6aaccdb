/*
 * Holds the buffers a mesh cut works in, which grow on demand and never shrink here. Prepare runs
 * before a cut to size the per-vertex arrays and empty the triangle lists and edge table;
 * ReleaseSource runs after it. Successive cuts share this state, so one instance serves one cut at
 * a time.
 */
using System.Numerics;

namespace Platform.Meshes.Slicing;

/// <summary>Working memory of one thread's cuts, kept so repeated cuts allocate only their output.</summary>
internal sealed class SliceScratch
{
    public float[] Distances = new float[256];
    public int[] UpperMap = new int[256];
    public int[] LowerMap = new int[256];
    public int[] CapMap = new int[256];
    public readonly SliceVertexList Upper = new();
    public readonly SliceVertexList Lower = new();
    public IntList[] UpperTriangles = [new(256)];
    public IntList[] LowerTriangles = [new(256)];
    public readonly EdgeCutTable Edges = new();
    public readonly CapBuilder Cap = new();

    // The source being cut; dropped after each cut so the scratch does not keep meshes alive.
    public Vector3[] SrcPositions = [];
    public Vector3[] SrcNormals = [];
    public Vector2[] SrcUvs = [];
    public Color[]? SrcColors;
    public bool HasNormals, HasUvs;

    public void Prepare(int vertexCount, int subMeshCount)
    {
        if (Distances.Length < vertexCount)
        {
            // Growth at least doubles: 300 vertices give 512 entries, 600 give 600. Old contents
            // are dropped, but without growth the last cut's values remain, so entries must be
            // written before being read.
            int cap = Math.Max(vertexCount, Distances.Length * 2);
            Distances = new float[cap];
            UpperMap = new int[cap];
            LowerMap = new int[cap];
        }
        if (UpperTriangles.Length < subMeshCount)
        {
            int old = UpperTriangles.Length;
            Array.Resize(ref UpperTriangles, subMeshCount);
            Array.Resize(ref LowerTriangles, subMeshCount);
            for (int i = old; i < subMeshCount; i++)
            {
                UpperTriangles[i] = new IntList(256);
                LowerTriangles[i] = new IntList(256);
            }
        }
        // Lists past subMeshCount keep an earlier cut's triangles, so readers must stop at
        // subMeshCount, not at the array's length.
        for (int i = 0; i < subMeshCount; i++)
        {
            UpperTriangles[i].Clear();
            LowerTriangles[i].Clear();
        }
        Edges.Clear();
    }

    public void ReleaseSource()
    {
        SrcPositions = [];
        SrcNormals = [];
        SrcUvs = [];
        SrcColors = null;
    }
}
