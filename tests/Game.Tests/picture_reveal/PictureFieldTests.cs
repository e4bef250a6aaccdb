using Platform.Assets;

namespace Game.Tests.PictureReveal;

/// <summary>The whole-raster sampling and the one-entry sampling are two routes to the same warped picture.</summary>
public sealed class PictureFieldTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0.14f)]
    public void Every_entry_of_the_whole_raster_is_the_entry_sampled_alone(float warp)
    {
        // A picture whose every texel differs, so a sample taken from the wrong place shows.
        const int w = 7, h = 5;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            rgba[i * 4] = (byte)(i * 37);
            rgba[i * 4 + 1] = (byte)(i * 11 + 3);
            rgba[i * 4 + 2] = (byte)(255 - i * 5);
            rgba[i * 4 + 3] = 255;
        }
        var picture = new Texture(w, h, rgba);
        var raster = new Platform.Color[w * h];

        PictureField.Sample(picture, warp, raster);

        for (int i = 0; i < raster.Length; i++)
            Assert.Equal(PictureField.SampleAt(picture, warp, i), raster[i]);
    }
}
