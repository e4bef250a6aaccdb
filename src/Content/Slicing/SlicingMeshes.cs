using Tessaro;
using Platform.Meshes;
using Platform.Meshes.Shapes;
using Platform.Scene;

namespace Content.Slicing;

/// <summary>The slicing game's meshes: made in code and registered with the resource loader by name.</summary>
public static class SlicingMeshes
{
    /// <summary>Every mesh a level may name, in the order of the random pool.</summary>
    public static readonly string[] Names =
    [
        "Apple", "Orange", "Lemon", "Pear", "Watermelon", "Banana", "Crate",
        "Log", "Cone", "Ring", "Gem", "Capsule", "Donut",
    ];

    /// <summary>Registers each mesh under "Slicing/Meshes/Name" once per engine; later calls find them there.</summary>
    public static void RegisterAll(Engine engine)
    {
        foreach (var name in Names)
        {
            string path = MeshReferenceConverter.Folder + name;
            if (engine.Resources.Load<Mesh>(path) != null) continue;
            engine.Resources.Register(path, RestingOnBoard(MeshFactory.Create(name)));
        }
    }

    /// <summary>The registered mesh of that name.</summary>
    public static Mesh Get(Engine engine, string name) =>
        engine.Resources.Load<Mesh>(MeshReferenceConverter.Folder + name)
        ?? throw new InvalidOperationException($"The mesh {name} is not registered; call RegisterAll first.");

    /// <summary>The random pool: every registered mesh.</summary>
    public static Mesh[] Pool(Engine engine)
    {
        var pool = new Mesh[Names.Length];
        for (int i = 0; i < pool.Length; i++) pool[i] = Get(engine, Names[i]);
        return pool;
    }

    /// <summary>
    /// Moves the mesh so its lowest point is half a unit below its origin: every mesh, flat or tall, then rests on
    /// the board from the same holder height, and turning it about y keeps it resting.
    /// </summary>
    private static Mesh RestingOnBoard(Mesh mesh)
    {
        var v = mesh.Vertices;
        float minY = float.MaxValue;
        for (int i = 0; i < v.Length; i++) minY = MathF.Min(minY, v[i].Y);
        var moved = new Vector3[v.Length];
        var lift = new Vector3(0f, -0.5f - minY, 0f);
        for (int i = 0; i < v.Length; i++) moved[i] = v[i] + lift;
        mesh.Vertices = moved;
        return mesh;
    }
}
