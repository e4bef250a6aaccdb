using Platform.Meshes;
using Platform.Meshes.Shapes;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Slicing;

/// <summary>Builds the slicing scene's props from simple meshes: the cleaver, the board and the backdrop.</summary>
public static class SliceProps
{
    /// <summary>The blade's local parts; the blade's origin is the middle of its cutting edge.</summary>
    public readonly record struct Blade(SceneObject Root, Transform SlicePoint);

    /// <summary>
    /// A cleaver: a broad steel body with a bright edge along the bottom and a darker spine on top, a brass bolster,
    /// a red handle with brass rivets and a round pommel, pointing toward the camera (-x).
    /// </summary>
    public static Blade Cleaver(SlicingMaterials m)
    {
        var cube = MeshFactory.Cube(1f);
        var rounded = MeshFactory.RoundedBox(1f, 0.12f, 3);
        var ball = MeshFactory.UvSphere(0.5f, 20, 10);

        var root = new SceneObject("Blade");
        Part("Body", root, cube, m.Steel, new Vector3(0f, 0.6f, 0f), new Vector3(1.7f, 0.92f, 0.045f));
        Part("Edge", root, cube, m.EdgeSteel, new Vector3(0f, 0.08f, 0f), new Vector3(1.7f, 0.16f, 0.026f));
        Part("Spine", root, rounded, m.SpineSteel, new Vector3(0f, 1.07f, 0f), new Vector3(1.74f, 0.08f, 0.075f));
        Part("Bolster", root, rounded, m.Brass, new Vector3(-0.9f, 0.9f, 0f), new Vector3(0.1f, 0.3f, 0.14f));
        Part("Handle", root, rounded, m.Handle, new Vector3(-1.42f, 0.9f, 0f), new Vector3(0.95f, 0.22f, 0.15f));
        Part("Rivet front", root, ball, m.Brass, new Vector3(-1.18f, 0.9f, 0f), new Vector3(0.07f, 0.07f, 0.17f));
        Part("Rivet back", root, ball, m.Brass, new Vector3(-1.62f, 0.9f, 0f), new Vector3(0.07f, 0.07f, 0.17f));
        Part("Pommel", root, ball, m.Brass, new Vector3(-1.92f, 0.9f, 0f), new Vector3(0.2f, 0.26f, 0.2f));

        // The cutting plane runs through the blade; the point's up (-z) makes the upper hull the right half.
        var slicePoint = SceneObject.Create("Slice Point", root.Transform);
        slicePoint.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        slicePoint.Transform.LocalEulerAngles = new Vector3(270f, 0f, 0f);
        return new Blade(root, slicePoint.Transform);
    }

    /// <summary>A chunky cutting board whose top face is the plane y = 0, on a slightly darker rim.</summary>
    public static SceneObject Board(SlicingMaterials m)
    {
        var rounded = MeshFactory.RoundedBox(1f, 0.1f, 3);
        var board = new SceneObject("Board");
        Part("Top", board, rounded, m.Board, new Vector3(0f, -0.15f, 0f), new Vector3(2.3f, 0.3f, 3.3f));
        Part("Rim", board, rounded, m.BoardRim, new Vector3(0f, -0.36f, 0f), new Vector3(2.2f, 0.16f, 3.2f));
        return board;
    }

    /// <summary>
    /// A quad carrying the gradient, hung in front of the camera under its object so it always fills the view:
    /// 20 units out, 24 tall (a 60° view shows 23.1 there) and wide enough for a landscape window.
    /// </summary>
    public static SceneObject Backdrop(Transform camera, Material material)
    {
        var o = SceneObject.Create("Backdrop", camera);
        o.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        o.AddComponent<MeshFilter>().Mesh = Quad("Backdrop", 46f, 24f);
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>A rectangle in the x-y plane facing -z, texture v running from 0 at the bottom to 1 at the top.</summary>
    public static Mesh Quad(string name, float width, float height)
    {
        float w = width * 0.5f, h = height * 0.5f;
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [new(-w, -h, 0f), new(-w, h, 0f), new(w, h, 0f), new(w, -h, 0f)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            UVs = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)],
        };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }

    private static void Part(string name, SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = SceneObject.Create(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
