using Platform.Assets;

namespace Tessaro;

/// <summary>The designed levels of the slicing game, in play order.</summary>
public sealed class LevelsSettings : SettingsAsset
{
    public LevelInfo[] levels = Array.Empty<LevelInfo>();

    /// <summary>Relabels every level "Level N" by its place in the list, as the editor does after each change.</summary>
    public void OnValidate()
    {
        for (int i = 0; i < levels.Length; i++) levels[i].name = "Level " + (i + 1);
    }
}
