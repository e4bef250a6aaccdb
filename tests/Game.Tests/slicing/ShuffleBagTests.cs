/*
 * Checks the shuffle bag, which hands out an array's elements one pass at a time. The first pass
 * follows the given order; when a pass is used up, the next GetNext shuffles the array in place
 * and starts over. Fixed seeds make the order and frequency tests repeatable. No engine world is
 * involved, so the class needs no shared test collection.
 */
using Tessaro;

namespace Game.Tests.Slicing;

public sealed class ShuffleBagTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void First_pass_keeps_the_order_and_every_later_pass_is_a_permutation(int seed)
    {
        var items = new[] { "A", "B", "C" };
        var bag = new ExlusiveRandom<string>(items, new Random(seed));

        // Expected values are written out anew because the bag reorders the items array itself.
        Assert.Equal(new[] { "A", "B", "C" }, new[] { bag.GetNext(), bag.GetNext(), bag.GetNext() });
        for (int pass = 0; pass < 20; pass++)
        {
            var drawn = new[] { bag.GetNext(), bag.GetNext(), bag.GetNext() };
            // Sorting removes the order, leaving only the rule that a pass yields each element
            // once.
            Assert.Equal(new[] { "A", "B", "C" }, drawn.OrderBy(s => s, StringComparer.Ordinal));
        }
    }

    [Fact]
    public void Later_passes_reorder_the_elements()
    {
        var bag = new ExlusiveRandom<int>(Enumerable.Range(0, 8).ToArray(), new Random(3));
        // Uses up the first pass, which is unshuffled and would tell nothing about reordering.
        for (int i = 0; i < 8; i++) bag.GetNext();

        var orders = new HashSet<string>();
        for (int pass = 0; pass < 10; pass++)
        {
            var drawn = new int[8];
            for (int i = 0; i < 8; i++) drawn[i] = bag.GetNext();
            orders.Add(string.Join(",", drawn));
        }

        // Eight elements have 40320 orders, so ten passes should hardly repeat one; the bound
        // still leaves room for chance.
        Assert.True(orders.Count > 5, $"only {orders.Count} different orders in 10 shuffled passes");
    }

    [Fact]
    public void A_bag_of_one_always_yields_it()
    {
        var bag = new ExlusiveRandom<string>(new[] { "only" });
        for (int i = 0; i < 10; i++) Assert.Equal("only", bag.GetNext());
    }

    [Fact]
    public void Shuffling_reorders_the_callers_own_array()
    {
        var items = Enumerable.Range(0, 10).ToArray();
        var bag = new ExlusiveRandom<int>(items, new Random(5));
        // Ten draws finish the first pass without touching the array; the eleventh triggers the
        // shuffle.
        for (int i = 0; i < 11; i++) bag.GetNext();

        Assert.NotEqual(Enumerable.Range(0, 10), items);
        Assert.Equal(Enumerable.Range(0, 10), items.OrderBy(i => i));
    }

    // Every order of a small bag is about as likely as any other: a shuffle that leaves an element in place too
    // rarely or too often, or leaves a bag of two alone, shows at once.
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 6)]
    public void Every_order_of_a_small_bag_comes_up_about_equally_often(int size, int orders)
    {
        var items = Enumerable.Range(0, size).ToArray();
        var bag = new ExlusiveRandom<int>(items, new Random(5));
        var seen = new Dictionary<string, int>();
        const int shuffles = 6000;

        for (int i = 0; i < shuffles; i++)
        {
            bag.Shuffle();
            // The array is read directly, since Shuffle rearranges it in place and no draw is
            // needed.
            var key = string.Join(",", items);
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(orders, seen.Count);
        // For two elements each order is expected 3000 times and may range from 2550 to 3450; for
        // three it is 1000, from 850 to 1150.
        Assert.All(seen.Values, n => Assert.InRange(n, shuffles / orders * 0.85, shuffles / orders * 1.15));
    }
}
