/*
 * Hands load requests to the current engine's loader and keeps no result here; Load can return
 * null, so callers must check.
 */
using Platform.Assets;
using Platform.Scene;

namespace Platform;

/// <summary>The resource loader of the current engine.</summary>
public static class Resources
{
    private static ResourceLoader S => Engine.Current.Resources;
    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : class => S.LoadAll<T>(folder);
}
