using App.Autoplay;
using Platform.Rendering;
using Platform.Scene;

namespace App.Tests.Allocation;

/// <summary>
/// The picture game keeps its cut halves across level loads; the material of their cut faces must be kept with them,
/// or every half a later level takes moves from one material's list of holders to another's in the cut, growing it in
/// play.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CutFacesAcrossLoadsTests
{
    [Fact]
    public void The_next_level_cuts_with_the_same_cut_faces_its_spare_halves_already_show()
    {
        using var game = new InProcessGame(InProcessGame.Reveal);
        var player = new RevealAutoPlayer();
        var first = GameManager.instance!;
        var faces = first.cutter!.mat;
        int loads = game.Engine.Scenes.LoadCount;
        Assert.True(game.PlayUntil(player, () => game.Engine.Scenes.LoadCount != loads, 6000), "the first level never ended");
        game.Step(5);

        var next = GameManager.instance!;
        Assert.NotSame(first, next);
        Assert.Same(faces, next.cutter!.mat);
        int halves = 0;
        foreach (var root in game.Engine.Roots)
        {
            if (root.Name is not ("Kept Half" or "Falling Half")) continue;
            halves++;
            Assert.Same(faces, root.GetComponent<MeshRenderer>()!.SharedMaterials[1]);
        }
        Assert.True(halves > 1000, $"only {halves} spare halves came through the load");
    }
}
