namespace App.Tests;

/// <summary>Where the game looks for its resources, from the folder its executable is in.</summary>
public sealed class ResourceFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("trimslice-res-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Theory]
    // Beside the executable wins, in or out of a bundle.
    [InlineData("game", new[] { "game/Resources" }, "game/Resources")]
    [InlineData("TrimSlice.app/Contents/MacOS", new[] { "TrimSlice.app/Contents/MacOS/Resources", "TrimSlice.app/Contents/Resources" }, "TrimSlice.app/Contents/MacOS/Resources")]
    // A macOS bundle keeps them in Contents/Resources.
    [InlineData("TrimSlice.app/Contents/MacOS", new[] { "TrimSlice.app/Contents/Resources" }, "TrimSlice.app/Contents/Resources")]
    // A folder that only looks like a bundle's is not one; with nothing found, the answer stays beside the program.
    [InlineData("Other/MacOS", new[] { "Other/Resources" }, "Other/MacOS/Resources")]
    [InlineData("game", new string[0], "game/Resources")]
    public void Resources_are_found_beside_the_executable_or_in_its_bundle(string program, string[] existing, string expected)
    {
        foreach (var folder in existing) Directory.CreateDirectory(Path.Combine(root, folder));
        var programFolder = Path.Combine(root, program) + Path.DirectorySeparatorChar;
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), Path.GetFullPath(GameHost.ResourceFolder(programFolder)));
    }
}
