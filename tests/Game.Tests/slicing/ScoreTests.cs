/*
 * Checks the scoring of a cut and the helpers beneath it. Triangles of known area go through
 * Cutter.CalculateSlicePercentage, which yields two whole shares, and IncreaseGameProgress then
 * adds to the static HPManager.currentProgress. Further tests cover HPManager.IncreaseProgress
 * with its event, the mesh area measure and the world-space height setter. The tests that touch
 * progress or transforms first create a SliceWorld.
 */
using Game.Tests.Core;
using Tessaro;
using Platform.Meshes;
using Platform.Scene;

namespace Game.Tests.Slicing;

[Collection(ProcessWideCollection.Name)]
public sealed class ScoreTests
{
    /// <summary>A mesh of one right triangle with legs <paramref name="area"/> and 1: its area measure is <paramref name="area"/>.</summary>
    private static Mesh MeshOfArea(float area)
    {
        // The measure is the length of the edge cross product, twice the geometric area, so legs
        // of 3 and 1 give 3.
        var m = new Mesh { Vertices = [Vector3.Zero, new(area, 0f, 0f), new(0f, 1f, 0f)] };
        m.SetTriangles([0, 1, 2], 0);
        return m;
    }

    /// <summary>
    /// In these rows the smaller side gains 2 points, the last argument, without passing an even
    /// split: 3 against 7 gives 30 + 2 = 32 and 68, while 49 against 51 stops at 50 each. An empty
    /// side still gets 2, and progress grows by the smaller share.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 50, 50, 50)]
    [InlineData(3f, 7f, 32, 68, 32)]
    [InlineData(7f, 3f, 68, 32, 32)]
    [InlineData(49f, 51f, 50, 50, 50)]
    [InlineData(51f, 49f, 50, 50, 50)]
    [InlineData(1f, 0f, 98, 2, 2)]
    [InlineData(0f, 1f, 2, 98, 2)]
    [InlineData(2f, 1f, 64, 36, 36)]
    public void Areas_give_shares_and_progress(float lowerArea, float upperArea, int left, int right, int progress)
    {
        using var world = new SliceWorld();
        var cutter = new Tessaro.Cutter();

        cutter.CalculateSlicePercentage(MeshOfArea(lowerArea), MeshOfArea(upperArea), out int first, out int second, 2);
        cutter.IncreaseGameProgress(first, second);

        Assert.Equal((left, right), (first, second));
        // Equality with the row's value requires progress to have been zero when the cut was
        // scored.
        Assert.Equal(progress, HPManager.currentProgress);
    }

    /// <summary>
    /// 0.99 of fifty is 49.5, which is cut to 49 and not rounded. The zero row shows that the event
    /// is raised even when nothing is added.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.64f, 32)]
    [InlineData(0.5f, 25)]
    [InlineData(0.99f, 49)]
    [InlineData(0f, 0)]
    public void Increase_progress_adds_the_truncated_share_of_fifty_and_announces_it(float value, int added)
    {
        using var world = new SliceWorld();
        using var log = new EventLog(nameof(Corvel.Core.Events.ProgressChanged));
        // Starting from 100 tells adding from overwriting.
        HPManager.currentProgress = 100;

        HPManager.IncreaseProgress(value);

        Assert.Equal(100 + added, HPManager.GetCurrentProgress());
        Assert.Equal(1, log.Count(nameof(Corvel.Core.Events.ProgressChanged)));
    }

    [Fact]
    public void Area_of_the_unit_right_triangle_is_one()
    {
        Assert.Equal(1f, MeshOfArea(1f).GetArea(), 6);
    }

    [Fact]
    public void Area_counts_every_sub_mesh_and_ignores_unused_vertices()
    {
        // Legs of 2 and 3 measure 6, legs of 2 and 4 measure 8. The last vertex belongs to no
        // triangle and lies far out, so including it would spoil the sum.
        var m = new Mesh { Vertices = [Vector3.Zero, new(2f, 0f, 0f), new(0f, 3f, 0f), new(0f, 0f, 4f), new(50f, 50f, 50f)] };
        m.SetTriangles([0, 1, 2], 0);
        m.SetTriangles([0, 1, 3], 1);

        Assert.Equal(6f + 8f, m.GetArea(), 4);
    }

    [Fact]
    public void Set_position_y_keeps_world_x_and_z_under_a_moved_parent()
    {
        using var world = new SliceWorld();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        // The parent is both moved and turned so that local and world coordinates differ. Writing
        // -4 as the local height would put the child at -2 in the world, as the parent stands at
        // 2.
        parent.Transform.EulerAngles = new Vector3(0f, 40f, 0f);
        var child = SceneObject.Create("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0.5f);
        var before = child.Transform.Position;

        child.Transform.SetPositionY(-4f);

        var after = child.Transform.Position;
        Assert.Equal(before.X, after.X, 4);
        Assert.Equal(-4f, after.Y, 4);
        Assert.Equal(before.Z, after.Z, 4);
    }
}
