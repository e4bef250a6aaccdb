using Platform.Meshes;
using Platform.Scene;

namespace Tessaro;

/// <summary>Mesh and transform helpers of the slicing game.</summary>
public static class Extensions
{
    /// <summary>Twice the surface area of the mesh in its own frame, over every sub-mesh; only ratios are used.</summary>
    public static float GetArea(this Mesh mesh)
    {
        var v = mesh.Vertices;
        float sum = 0f;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = v[t[i]];
                sum += Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a).Length();
            }
        }
        return sum;
    }

    /// <summary>Sets the world height, keeping world x and z.</summary>
    public static void SetPositionY(this Transform transform, float y)
    {
        var p = transform.Position;
        p.Y = y;
        transform.Position = p;
    }
}
