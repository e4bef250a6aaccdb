using Game.Tests.Core;
using Platform.Assets;
using Platform.Rendering;

namespace Game.Tests.PictureReveal;

/// <summary>Each level is a new scene and a new controller, yet its large arrays are the previous level's of that size, refilled.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class FieldBuffersTests
{
    [Fact]
    public void A_level_reuses_the_raster_of_an_earlier_level_of_its_size_and_samples_its_own_picture_into_it()
    {
        FieldBuffers.Clear();
        var (rasterA, textureA, _) = Load(RevealRig.Opaque(250, 320));
        var (rasterB, _, _) = Load(RevealRig.Opaque(300, 270));
        var red = RevealRig.Picture(250, 320, (_, _) => new Color(1f, 0f, 0f, 1f));
        var (rasterC, textureC, firstBlock) = Load(red);

        Assert.NotSame(rasterA, rasterB);
        Assert.Same(rasterA, rasterC);
        Assert.Same(textureA, textureC);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), rasterC[rasterC.Length / 2]);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), firstBlock);
    }

    [Fact]
    public void A_load_of_a_size_seen_before_allocates_no_raster()
    {
        FieldBuffers.Clear();
        // Wide and low: one row of 50 blocks over a raster of 2048 x 60 (2.5 MB with its size stand-in).
        long first = LoadAllocating(RevealRig.Opaque(2048, 60), out int blocks);
        long again = LoadAllocating(RevealRig.Opaque(2048, 60), out _);

        Assert.Equal(50, blocks);
        Assert.True(first > 2048 * 60 * 20, $"{first} bytes allocated by the first load");
        Assert.True(again < 1_000_000, $"{again} bytes allocated by a load of the same size");
    }

    private static long LoadAllocating(Texture picture, out int blocks)
    {
        using var rig = new RevealRig(picture);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.World.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        blocks = rig.Blocks.Count;
        return allocated;
    }

    private static (Color[] raster, Texture size, Color firstBlock) Load(Texture picture)
    {
        using var rig = new RevealRig(picture);
        rig.World.Step();
        var color = rig.Blocks[0].GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        return (rig.Game.colorPixs, rig.Game.destTex!, color);
    }
}
