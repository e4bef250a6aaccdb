using Platform.Scene;

namespace Platform;

/// <summary>Screen size of the current engine.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;
    public static int Height => Engine.Current.Screen.Height;
}
