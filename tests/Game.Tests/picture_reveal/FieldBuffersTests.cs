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

    [Fact]
    public void Beyond_eight_sizes_the_least_recently_loaded_size_is_let_go()
    {
        FieldBuffers.Clear();
        var sets = new FieldBuffers.Set[8];
        for (int i = 0; i < 8; i++) sets[i] = FieldBuffers.For(10 + i, 10);
        // Loading the first size again makes the second the least recently used.
        Assert.Same(sets[0], FieldBuffers.For(10, 10));

        var ninth = FieldBuffers.For(30, 30);

        Assert.Same(sets[0], FieldBuffers.For(10, 10));
        for (int i = 2; i < 8; i++) Assert.Same(sets[i], FieldBuffers.For(10 + i, 10));
        Assert.Same(ninth, FieldBuffers.For(30, 30));
        Assert.NotSame(sets[1], FieldBuffers.For(11, 10));
    }

    [Fact]
    public void Past_the_byte_budget_the_oldest_size_is_let_go_and_a_picture_over_it_alone_is_never_kept()
    {
        FieldBuffers.Clear();
        // 20 bytes a pixel (raster and size stand-in): 20 MB each, so the third goes past the 48 MB kept.
        var a = FieldBuffers.For(1000, 1000);
        var b = FieldBuffers.For(1000, 1001);
        var c = FieldBuffers.For(1001, 1000);

        Assert.Same(b, FieldBuffers.For(1000, 1001));
        Assert.Same(c, FieldBuffers.For(1001, 1000));
        Assert.NotSame(a, FieldBuffers.For(1000, 1000));

        FieldBuffers.Clear();
        // 1600 x 1600 is 51 MB on its own: it loads, but the next load of that size starts afresh.
        var big = FieldBuffers.For(1600, 1600);
        Assert.Equal(1600 * 1600, big.Raster.Length);
        Assert.NotSame(big, FieldBuffers.For(1600, 1600));
        FieldBuffers.Clear();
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
