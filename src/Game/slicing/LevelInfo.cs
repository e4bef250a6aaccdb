namespace Tessaro;

/// <summary>One designed level: an editor label and its meshes in play order.</summary>
public sealed class LevelInfo
{
    /// <summary>Editor label, never read at run time.</summary>
    public string name = "";

    public MeshInfo[] meshes = Array.Empty<MeshInfo>();
}
