using App.Tests.Allocation;

namespace App.Tests;

/// <summary>The picture scene as shipped: a field fitted down to the blade's reach still cuts into halves of its blocks' size.</summary>
[Collection(EngineCollection.Name)]
public sealed class FieldFitTests
{
    [Fact]
    public void Halves_of_a_block_in_a_field_fitted_down_are_the_size_of_the_block()
    {
        using var game = new InProcessGame(InProcessGame.Reveal);
        // Picture 5 is wider than tall: its field is shrunk to fit between the posts.
        game.Engine.Prefs.SetInt("Level", 5);
        game.Engine.Scenes.Load(InProcessGame.Reveal);
        game.Step(5);
        var manager = GameManager.instance;
        Assert.NotNull(manager);
        Assert.NotEmpty(manager.levelspawn);
        var block = manager.levelspawn[manager.levelspawn.Count / 2];
        var size = block.Transform.LossyScale;
        Assert.True(size.X < manager.GridSpacing * 1.04f * 0.98f, $"the field should be fitted down; its blocks are {size.X} wide at spacing {manager.GridSpacing}");

        var cutter = manager.cutter!;
        var kept = cutter.diPool!;
        int before = kept.ChildCount;
        cutter.SliceIt(block);

        Assert.Equal(before + 1, kept.ChildCount);
        var half = kept.GetChild(kept.ChildCount - 1);
        Assert.Equal(size.X, half.LossyScale.X, size.X * 1e-3f);
        Assert.Equal(size.Y, half.LossyScale.Y, size.Y * 1e-3f);
        Assert.Equal(size.Z, half.LossyScale.Z, size.Z * 1e-3f);
        Assert.Equal(block.Transform.Position, half.Position);
    }
}
