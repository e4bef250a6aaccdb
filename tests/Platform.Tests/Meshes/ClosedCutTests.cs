/*
 * Cuts each slicing object with five planes and checks that both halves are closed, wound outward
 * and together as large as the whole. Cases pairs mesh names with plane indices, Plane turns an
 * index into a point and normal, and MeshChecks does the measuring.
 */
using Platform.Meshes;
using Platform.Meshes.Shapes;

namespace Platform.Tests.Meshes;

public class ClosedCutTests
{
    /// <summary>
    /// Each mesh is built once and shared by its five cases, so a case must not change it.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Meshes = [];

    private static Mesh Get(string name)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(name, out var mesh)) Meshes[name] = mesh = MeshFactory.Create(name);
            return mesh;
        }
    }

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in MeshFactory.SlicingObjectNames)
            for (int plane = 0; plane < PlaneCount; plane++) data.Add(name, plane);
        return data;
    }

    /// <summary>
    /// Must match the arms of Plane. Its last arm takes 4 and everything above, so a higher count
    /// without a new arm would just repeat that plane.
    /// </summary>
    private const int PlaneCount = 5;

    private static (Vector3 Point, Vector3 Normal) Plane(int index) => index switch
    {
        0 => (Vector3.Zero, Vector3.UnitY),
        1 => (Vector3.Zero, Vector3.UnitX),
        2 => (Vector3.Zero, new Vector3(0f, 0f, -1f)),
        3 => (new Vector3(0.07f, 0.05f, -0.03f), new Vector3(0.8f, 0.45f, -0.3f)),
        _ => (new Vector3(0.02f, 0.08f, 0.1f), new Vector3(-0.2f, 1f, 0.35f)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cutting_a_closed_mesh_gives_two_closed_halves_that_keep_its_volume(string name, int plane)
    {
        var mesh = Get(name);
        var (point, normal) = Plane(plane);
        var result = MeshSlicer.Slice(mesh, point, normal);

        Assert.NotNull(result);
        Assert.Null(MeshChecks.ClosedProblem(result.Upper));
        Assert.Null(MeshChecks.ClosedProblem(result.Lower));
        double up = MeshChecks.SignedVolume(result.Upper), low = MeshChecks.SignedVolume(result.Lower);
        // A negative volume would mean a half turned inside out, which the closed check alone does
        // not notice.
        Assert.True(up > 0 && low > 0, $"volumes {up} and {low}");
        Assert.Equal(MeshChecks.SignedVolume(mesh), up + low, 5);
        // The two caps are the same cross-section.
        Assert.Equal(MeshChecks.SubMeshArea(result.Upper, result.CapSubMesh), MeshChecks.SubMeshArea(result.Lower, result.CapSubMesh), 4);
    }
}
