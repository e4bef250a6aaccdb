using Platform.Scene;

namespace Platform;

/// <summary>Scene loading of the current engine.</summary>
public static class Scenes
{
    public static void Load(int buildIndex) => Engine.Current.Scenes.Load(buildIndex);
    public static int ActiveIndex => Engine.Current.Scenes.ActiveIndex;
}
