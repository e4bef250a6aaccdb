/*
 * Cuts library meshes, a cube and a torus with 48 pseudo-random planes each, and checks that both
 * halves are closed and that their signed volumes add up to the source's. The two caps lie in one
 * plane and face opposite ways, so their shares of the volume cancel in the sum.
 */
using Platform.Meshes;
using Platform.Meshes.Shapes;

namespace Platform.Tests.Meshes;

public class RandomCutTests
{
    public static TheoryData<string> Names() => [.. MeshFactory.SlicingObjectNames, "Cube", "Torus"];

    [Theory]
    [MemberData(nameof(Names))]
    public void Random_planes_through_a_mesh_always_give_closed_halves_that_keep_its_volume(string name)
    {
        var mesh = name switch
        {
            "Cube" => MeshFactory.Cube(),
            "Torus" => MeshFactory.Torus(),
            _ => MeshFactory.Create(name),
        };
        double volume = MeshChecks.SignedVolume(mesh);
        // Seeding from the name's characters repeats the same planes on a rerun, which
        // string.GetHashCode would not, as it varies between processes.
        var rng = new Random(name.Sum(ch => ch));
        int cuts = 0;
        for (int k = 0; k < 48; k++)
        {
            var normal = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            // Planes through a vertex of the mesh, and axis planes through one (which often hold a
            // whole ring of vertices), test the on-plane cases.
            var point = k % 4 <= 1
                ? mesh.Vertices[rng.Next(mesh.VertexCount)]
                : new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.6f;
            // Axis planes come at k = 1, 5, 9 and so on, taking X, Y and Z in turn.
            if (k % 4 == 1) normal = (k / 4 % 3) switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
            var result = MeshSlicer.Slice(mesh, point, normal);
            // Null means the plane missed or only touched; the count at the end stops a run of
            // misses from passing.
            if (result == null) continue;
            cuts++;
            Assert.True(MeshChecks.ClosedProblem(result.Upper) == null, $"cut {k}: upper {MeshChecks.ClosedProblem(result.Upper)}");
            Assert.True(MeshChecks.ClosedProblem(result.Lower) == null, $"cut {k}: lower {MeshChecks.ClosedProblem(result.Lower)}");
            double sum = MeshChecks.SignedVolume(result.Upper) + MeshChecks.SignedVolume(result.Lower);
            Assert.True(Math.Abs(sum - volume) < 1e-5 * Math.Max(1, volume), $"cut {k}: volume {sum} vs {volume}");
        }
        Assert.True(cuts > 20, $"only {cuts} planes hit");
    }
}
