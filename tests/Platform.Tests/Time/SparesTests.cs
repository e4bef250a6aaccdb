namespace Platform.Tests.Time;

/// <summary>A scheduler's spare records: the ones made up front come first, and giving back keeps at most the room.</summary>
public class SparesTests
{
    private sealed class Record;

    [Fact]
    public void Records_made_ahead_are_taken_before_new_ones_are_made()
    {
        int made = 0;
        var spares = new Spares<Record>(madeAhead: 2, room: 4, () => { made++; return new Record(); });
        Assert.Equal(2, made);

        spares.Take();
        spares.Take();
        Assert.Equal(2, made);
        spares.Take();
        Assert.Equal(3, made);
    }

    [Fact]
    public void Giving_back_past_the_room_keeps_only_the_room()
    {
        int made = 0;
        var spares = new Spares<Record>(madeAhead: 0, room: 2, () => { made++; return new Record(); });
        var given = new[] { new Record(), new Record(), new Record() };
        foreach (var r in given) spares.Give(r);

        // Last in, first out: the two kept come back, the third was left to the collector.
        Assert.Same(given[1], spares.Take());
        Assert.Same(given[0], spares.Take());
        Assert.Equal(0, made);
        spares.Take();
        Assert.Equal(1, made);
    }
}
