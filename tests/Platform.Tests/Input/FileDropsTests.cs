namespace Platform.Tests.Input;

/// <summary>Dropped files wait for the scene that takes them, oldest first, and a flood keeps only the newest few.</summary>
public sealed class FileDropsTests
{
    [Fact]
    public void Drops_are_taken_oldest_first_and_a_flood_keeps_only_the_newest()
    {
        var drops = new FileDrops();
        drops.Post("");
        for (int i = 0; i < FileDrops.MaxPending + 3; i++) drops.Post($"/tmp/{i}.png");

        var taken = new List<string>();
        while (drops.TryTake(out var path)) taken.Add(path);

        Assert.Equal(Enumerable.Range(3, FileDrops.MaxPending).Select(i => $"/tmp/{i}.png"), taken);
        Assert.Equal(0, drops.Count);
    }
}
