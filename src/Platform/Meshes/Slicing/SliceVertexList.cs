/*
 * Collects vertices as four parallel arrays in which one index means one vertex. Clear starts a
 * new list, Add appends and Grow enlarges all four together. Only entries below Count are valid;
 * those beyond it are left from earlier use.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Meshes.Slicing;

/// <summary>Growable vertex attribute arrays reused from cut to cut.</summary>
/// <remarks><see cref="Add"/> checks the room of <see cref="Positions"/> only: the four arrays always share one length.</remarks>
internal sealed class SliceVertexList
{
    public Vector3[] Positions = new Vector3[256];
    public Vector3[] Normals = new Vector3[256];
    public Vector2[] Uvs = new Vector2[256];
    public Color[] Colors = new Color[256];
    public int Count;

    public void Clear(int expected)
    {
        Count = 0;
        if (Positions.Length < expected) Grow(expected);
    }

    /// <summary>
    /// Returns the new vertex's index, for use in triangles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        int i = Count;
        if (i == Positions.Length) Grow(i + 1);
        Positions[i] = position;
        Normals[i] = normal;
        Uvs[i] = uv;
        Colors[i] = color;
        Count = i + 1;
        return i;
    }

    private void Grow(int min)
    {
        // Adding to 256 full entries gives 512, while Clear(1000) gives 1000. Resizing replaces
        // the arrays, so a reference or span taken earlier no longer sees later additions.
        int cap = Math.Max(min, Positions.Length * 2);
        Array.Resize(ref Positions, cap);
        Array.Resize(ref Normals, cap);
        Array.Resize(ref Uvs, cap);
        Array.Resize(ref Colors, cap);
        Validate();
    }

    /// <summary>
    /// Calls are compiled in only where DEBUG is defined.
    /// </summary>
    [Conditional("DEBUG")]
    private void Validate()
    {
        int n = Positions.Length;
        if (Normals.Length != n || Uvs.Length != n || Colors.Length != n || Count > n)
            throw new InvalidOperationException($"Vertex arrays of {n}, {Normals.Length}, {Uvs.Length} and {Colors.Length} hold {Count} vertices.");
    }
}
