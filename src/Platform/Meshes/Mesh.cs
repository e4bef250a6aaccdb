using System.Numerics;

namespace Platform;

/// <summary>Placeholder mesh until the mesh library lands: positions, normals, texture coordinates, sub-mesh index lists.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    public int[][] SubMeshes { get; set; } = { Array.Empty<int>() };
    public int SubMeshCount => SubMeshes.Length;
    public int[] GetTriangles(int sub) => SubMeshes[sub];
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
