/*
 * Pins the conversion between float colour channels and bytes, from out-of-range floats to a full
 * byte round trip.
 */
using Platform.UI.Text;

namespace Platform.Tests.UI.Text;

public class Color32Tests
{
    /// <summary>
    /// Half shows the rounding: 0.5 * 255 is 127.5 and must give 128, where truncation would give
    /// 127.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(1.5f, 255)]
    [InlineData(-0.25f, 0)]
    public void Float_channels_are_clamped_and_rounded_to_bytes(float channel, byte expected)
    {
        Color32 c = new Color(channel, 0f, 0f, channel);

        Assert.Equal(expected, c.r);
        Assert.Equal(expected, c.a);
    }

    [Fact]
    public void Every_byte_survives_a_round_trip_through_float()
    {
        for (int i = 0; i < 256; i++)
        {
            // Green runs backwards and blue at half pace, so a swap with red would break equality.
            var c = new Color32((byte)i, (byte)(255 - i), (byte)(i / 2), (byte)i);
            Assert.Equal(c, Color32.FromColor(c.ToColor()));
        }
    }
}
