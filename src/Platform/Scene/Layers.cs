namespace Platform.Scene;

/// <summary>The layer table of scene objects.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    private static readonly string[] names = { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI" };

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++) if (names[i] == name && name.Length > 0) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < names.Length ? names[layer] : "";
}
