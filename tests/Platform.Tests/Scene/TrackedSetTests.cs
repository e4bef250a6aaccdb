/*
 * Checks with three probes that TrackedSet fills gaps from its end and counts only real changes in
 * Version.
 */
using Platform.Scene;
using Platform.Tests.Support;

namespace Platform.Tests.Scene;

[Collection(EngineCollection.Name)]
public sealed class TrackedSetTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Removal_moves_the_last_member_into_the_gap_and_every_change_bumps_the_version_once()
    {
        var set = new TrackedSet<Probe>();
        var a = world.Spawn("a");
        var b = world.Spawn("b");
        var c = world.Spawn("c");
        string Members() => string.Join(",", Enumerable.Range(0, set.Count).Select(i => set[i].label));

        set.Add(a);
        set.Add(b);
        set.Add(c);
        // Adding a present member or removing an absent one changes nothing. Four adds and four
        // removals take effect, hence version 8; removing a from a,b,c puts c in its slot, giving
        // c,b.
        set.Add(b);
        Assert.Equal("a,b,c", Members());
        Assert.Equal(3, set.Version);

        set.Remove(a);
        Assert.Equal("c,b", Members());
        set.Remove(a);
        Assert.Equal(4, set.Version);
        set.Remove(c);
        Assert.Equal("b", Members());
        set.Add(a);
        set.Remove(b);
        Assert.Equal("a", Members());
        set.Remove(a);
        Assert.Equal(0, set.Count);
        Assert.Equal(8, set.Version);
    }
}
