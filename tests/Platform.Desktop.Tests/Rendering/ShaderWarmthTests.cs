using Platform.Desktop.Rendering;

namespace Platform.Desktop.Tests.Rendering;

public sealed class ShaderWarmthTests
{
    /// <summary>
    /// Draws already made (slot, blended) leave the rest to warm; the cold pairs come one at a time in slot order,
    /// every opaque one before the blended ones, each once, then none.
    /// </summary>
    [Theory]
    [InlineData(3, "", "0o 1o 2o 0b 1b 2b")]
    [InlineData(3, "1o 0b", "0o 2o 1b 2b")]
    [InlineData(2, "0o 0o 1b", "1o 0b")]
    [InlineData(2, "0o 1o 0b 1b", "")]
    [InlineData(1, "", "0o 0b")]
    public void Cold_pairs_come_once_each_in_order_until_all_are_warm(int programs, string drawnFirst, string expected)
    {
        var warmth = new ShaderWarmth(programs);
        foreach (var pair in drawnFirst.Split(' ', StringSplitOptions.RemoveEmptyEntries)) warmth.Drew(pair[0] - '0', pair[1] == 'b');

        var warmed = new List<string>();
        while (warmth.NextCold(out int slot, out bool blended))
        {
            warmed.Add($"{slot}{(blended ? 'b' : 'o')}");
            warmth.Drew(slot, blended);
            Assert.True(warmed.Count <= 2 * programs, "a pair came back after being drawn");
        }

        Assert.Equal(expected, string.Join(' ', warmed));
        Assert.Equal(0, warmth.Cold);
    }

    [Fact]
    public void A_pair_drawn_by_the_frame_after_it_was_offered_is_not_offered_again_and_counts_once()
    {
        var warmth = new ShaderWarmth(2);
        Assert.True(warmth.NextCold(out int slot, out bool blended));
        Assert.Equal((0, false), (slot, blended));
        // A real draw got there first (the next frame drew with program 0 opaque), and others drew it again.
        warmth.Drew(0, false);
        warmth.Drew(0, false);
        warmth.Drew(1, true);
        Assert.Equal(2, warmth.Cold);

        Assert.True(warmth.NextCold(out slot, out blended));
        Assert.Equal((1, false), (slot, blended));
        // A program outside the scene's (the background's slot is -1) changes nothing.
        warmth.Drew(-1, false);
        warmth.Drew(5, true);
        Assert.Equal(2, warmth.Cold);
    }
}
