using Platform.Desktop.Rendering;
using Platform.Rendering;

namespace Platform.Desktop.Tests.Rendering;

/// <summary>The debug checks behind the renderer's unchecked writers: they pass what the writers are meant to do and catch what they must not.</summary>
public sealed class StreamCheckTests
{
    private static readonly DrawItem Template = new() { Source = DrawSource.WorldFaces, Kind = ShaderKind.LitColor };

    [Fact]
    public void Quads_written_inside_their_reservations_pass_even_across_a_segment_boundary()
    {
        var world = new WorldStream();
        var draws = new List<DrawItem>();
        world.OpenRun();
        // Enough quads to fill the first 16-bit segment and spill into a second.
        for (int q = 0; q < WorldStream.MaxSegmentVertices / 4 + 10; q++)
        {
            var (at, index) = world.Reserve(4, 6, draws, Template);
            world.QuadIndicesUnsafely(index, at);
        }
        world.CloseRun(draws, Template);

        Assert.Null(world.Problem());
        Assert.Equal(2, draws.Count);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void An_index_outside_the_written_vertices_of_its_segment_is_reported(int offset)
    {
        var world = new WorldStream();
        var draws = new List<DrawItem>();
        // A first segment, then a second whose indices must not reach back into the first.
        world.Reserve(WorldStream.MaxSegmentVertices - 2, 0, draws, Template);
        var (at, index) = world.Reserve(4, 6, draws, Template);
        world.QuadIndicesUnsafely(index, at);
        Assert.Null(world.Problem());

        world.SetIndexUnsafely(index + 2, at + offset);

        Assert.Contains("outside its segment", world.Problem());
    }

    [Fact]
    public void A_cell_table_filed_once_per_item_passes_and_an_item_filed_twice_is_reported()
    {
        var cells = new CellTable();
        cells.Clear(3);
        cells.AddUnsafely(CellTable.Key(0, 0, 0), 0);
        cells.AddUnsafely(CellTable.Key(0, 0, 0), 1);
        cells.AddUnsafely(CellTable.Key(1, 0, 0), 2);
        Assert.Null(cells.Problem());

        cells.AddUnsafely(CellTable.Key(1, 0, 0), 1);

        Assert.NotNull(cells.Problem());
    }
}
