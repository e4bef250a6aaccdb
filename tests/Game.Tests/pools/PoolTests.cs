/*
 * Pins down how ObjectPool and ListPool hand objects out, take them back and count them. Object
 * pool tests each build their own pool, while ListPool is reached through static calls, so its
 * test uses a private element type. One test also opens a TestWorld, whose captured errors show
 * what the pool logged.
 */
using Game.Tests.Core;
using Vorn;

namespace Game.Tests.pools;

[Collection(ProcessWideCollection.Name)]
public sealed class PoolTests
{
    private sealed class Item { }

    /// <summary>An element type no other code pools, so the shared list pool of this type is the test's own.</summary>
    private struct OwnElement { public int value; }

    [Fact]
    public void A_new_pool_creates_on_demand_and_hands_the_released_object_back()
    {
        var pool = new ObjectPool<Item>();
        var a = pool.Get();
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.countInactive));

        pool.Release(a);
        Assert.Equal((1, 0, 1), (pool.countAll, pool.countActive, pool.countInactive));

        Assert.Same(a, pool.Get());
        Assert.Equal(1, pool.countAll);
    }

    [Fact]
    public void The_last_released_is_handed_out_first_and_the_actions_run_each_time()
    {
        var got = new List<Item>();
        var released = new List<Item>();
        var pool = new ObjectPool<Item>(got.Add, released.Add);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);

        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        // The get action runs for a freshly created object as well as for a reused one, hence four
        // entries for two objects.
        Assert.Equal(new[] { a, b, b, a }, got);
        Assert.Equal(new[] { a, b }, released);
    }

    [Fact]
    public void Releasing_the_last_released_object_again_is_logged_and_not_pushed_twice()
    {
        using var w = new TestWorld(startupServices: false);
        int releases = 0;
        var pool = new ObjectPool<Item>(actionOnRelease: _ => releases++);
        var a = pool.Get();
        pool.Release(a);

        pool.Release(a);

        var error = Assert.Single(w.Errors);
        Assert.Contains("Internal error. Trying to destroy object that is already released to pool.", error.Message);
        Assert.Equal(1, pool.countInactive);
        Assert.Equal(1, releases);
        Assert.Same(a, pool.Get());
        // The first Get empties the pool, so the second has to create. Had the repeated release
        // been pushed, both calls would return the same object.
        Assert.NotSame(a, pool.Get());
    }

    [Fact]
    public void A_foreign_object_is_accepted_and_the_active_count_goes_negative()
    {
        var pool = new ObjectPool<Item>(null, null);
        pool.Release(new Item());
        // Only objects the pool created count towards countAll, so active is 0 created minus 1
        // inactive, or -1.
        Assert.Equal((0, -1, 1), (pool.countAll, pool.countActive, pool.countInactive));
    }

    [Fact]
    public void A_released_list_comes_back_empty_with_its_capacity()
    {
        var list = ListPool<OwnElement>.Get();
        for (int i = 0; i < 100; i++) list.Add(new OwnElement { value = i });
        ListPool<OwnElement>.Release(list);

        var again = ListPool<OwnElement>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.True(again.Capacity >= 100);
        ListPool<OwnElement>.Release(again);
    }
}
