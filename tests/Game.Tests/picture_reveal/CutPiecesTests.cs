using Game.Tests.Core;
using Platform.Meshes.Shapes;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests.PictureReveal;

/// <summary>The halves a field's square cuts need are made when it is planted, so a cut takes one instead of making one.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class CutPiecesTests
{
    private static readonly BoxPiece Lower = new(new Vector3(-0.5f), new Vector3(0.5f, 0f, 0.5f), 2);
    private static readonly BoxPiece Upper = new(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f), 3);

    [Theory]
    [InlineData(3, true, 3, 3)]
    [InlineData(3, false, 0, 3)]
    [InlineData(2000, false, 0, 2000)]
    [InlineData(CutPieces.FallingAhead + 100, false, 0, CutPieces.FallingAhead)]
    public void Planting_makes_the_halves_ahead_hidden_and_cuts_take_those_first(int blocks, bool keepHalves, int kept, int falling)
    {
        using var world = new TestWorld(startupServices: false, frameTime: 1f / 64f);
        var pieces = new CutPieces(world.Engine, new Material(ShaderKind.CutFace, Color.White));
        var source = Source();

        pieces.Prepare(blocks, keepHalves);
        // Past the first few, the halves are made a share at each frame's landing pass.
        while (pieces.StillToMake > 0) pieces.Land();

        var madeKept = Made(world.Engine, falls: false);
        var madeFalling = Made(world.Engine, falls: true);
        Assert.Equal(kept, madeKept.Count);
        Assert.Equal(falling, madeFalling.Count);
        Assert.All(madeKept, o => Assert.False(o.ActiveSelf));
        Assert.All(madeFalling, o => Assert.False(o.ActiveSelf));

        var keptHalves = new List<SceneObject>();
        var fallingHalves = new List<SceneObject>();
        int taken = Math.Min(blocks, 3);
        for (int i = 0; i < taken; i++)
        {
            keptHalves.Add(pieces.TakeKept(source, Upper));
            fallingHalves.Add(pieces.TakeFalling(source, Lower));
        }
        if (kept > 0) Assert.All(keptHalves, o => Assert.Contains(o, madeKept));
        Assert.All(fallingHalves, o => Assert.Contains(o, madeFalling));
        // Past what was made, a cut still gets a half: a new one.
        var extra = pieces.TakeKept(source, Upper);
        var extraFalling = pieces.TakeFalling(source, Lower);
        Assert.DoesNotContain(extra, madeKept);
        // A kept half made on the spot stays put like the others: no body.
        Assert.Null(extra.GetComponent<Rigidbody>());
        Assert.Equal(falling > taken, madeFalling.Contains(extraFalling));
        foreach (var o in keptHalves.Concat(fallingHalves).Append(extra).Append(extraFalling))
        {
            Assert.True(o.ActiveSelf);
            var r = o.GetComponent<MeshRenderer>()!;
            Assert.True(r.Enabled);
            Assert.Same(source.GetComponent<MeshRenderer>()!.SharedMaterials[0], r.SharedMaterials[0]);
        }
        Assert.Equal(taken + 1, pieces.Falling);
    }

    [Fact]
    public void A_falling_half_shrinks_to_085_in_half_a_second_and_is_taken_back_when_its_five_seconds_end()
    {
        // Frames of 1/64 s add up exactly, so the fall ends on a frame.
        using var world = new TestWorld(startupServices: false, frameTime: 1f / 64f);
        var pieces = new CutPieces(world.Engine, new Material(ShaderKind.CutFace, Color.White));
        var source = Source();
        source.Transform.LocalScale = new Vector3(2f);
        pieces.Prepare(2, keepHalves: false);
        world.Step();

        // As a cut does, each half is thrown into the field.
        var field = new SceneObject("Field").Transform;
        var first = pieces.TakeFalling(source, Lower);
        first.Transform.SetParent(field, true);
        Frames(world, pieces, 64);
        var second = pieces.TakeFalling(source, Lower);
        second.Transform.SetParent(field, true);
        Assert.Equal(2f * 0.85f, first.Transform.LocalScale.X, 4);
        Assert.Equal(2f, second.Transform.LocalScale.X, 4);

        Frames(world, pieces, 16);
        // Evenly: halfway through its shrink the second is halfway to 0.85.
        Assert.Equal(2f * (1f - 0.15f * 0.5f), second.Transform.LocalScale.X, 4);
        Frames(world, pieces, 16);
        Assert.Equal(2f * 0.85f, second.Transform.LocalScale.X, 4);

        Frames(world, pieces, 5 * 64 - 64 - 32 - 1);
        Assert.Equal(2, pieces.Falling);
        Assert.True(first.ActiveSelf);
        Frames(world, pieces, 1);
        Assert.Equal(1, pieces.Falling);
        Assert.False(first.ActiveSelf);
        Assert.Null(first.Transform.Parent);
        Assert.True(second.ActiveSelf);

        Frames(world, pieces, 64);
        Assert.Equal(0, pieces.Falling);
        Assert.False(second.ActiveSelf);
        // Back from their fall, they are the halves the next cuts throw, the last one back first.
        Assert.Same(second, pieces.TakeFalling(source, Lower));
        Assert.Same(first, pieces.TakeFalling(source, Lower));
        Assert.Equal(2f, first.Transform.LocalScale.X, 4);
    }

    private static void Frames(TestWorld world, CutPieces pieces, int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Step();
            pieces.Land();
        }
    }

    private static SceneObject Source()
    {
        var o = new SceneObject("Block");
        o.AddComponent<MeshFilter>().Mesh = MeshFactory.Cube();
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderKind.GrassBlock, new Color(0.3f, 0.7f, 0.3f));
        return o;
    }

    private static List<SceneObject> Made(Engine engine, bool falls)
    {
        var list = new List<SceneObject>();
        foreach (var o in engine.Roots)
            if (o.GetComponent<MeshRenderer>() != null && o.Name != "Block" && (o.GetComponent<Rigidbody>() != null) == falls) list.Add(o);
        return list;
    }
}
