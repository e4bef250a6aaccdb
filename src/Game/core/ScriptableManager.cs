using Platform.Assets;
using Platform.Scene;

namespace Corvel.Core;

/// <summary>Base of settings assets registered by <see cref="ScriptableManager"/> at start-up.</summary>
public abstract class AutoLoadableScriptable : SettingsAsset { }

/// <summary>The one settings asset of each concrete type, loaded from the whole resource tree at start-up.</summary>
[AutoLoadOrder(0)]
public sealed class ScriptableManager : IAutoLoadable
{
    private static readonly Dictionary<Type, AutoLoadableScriptable> scriptables = new();

    internal static void AutoLoad()
    {
        scriptables.Clear();
        foreach (var asset in Resources.LoadAll<AutoLoadableScriptable>(""))
        {
            // The first one found stays: throwing here would stop every start-up service after this one.
            if (!scriptables.TryAdd(asset.GetType(), asset))
                Engine.Current.Log.Error($"Two settings assets of type {asset.GetType().Name}: {asset.ResourcePath} cannot be registered.");
        }
    }

    /// <summary>The asset registered under T; asking for a type without one is an error.</summary>
    public static T GetScriptableObject<T>() where T : AutoLoadableScriptable =>
        scriptables.TryGetValue(typeof(T), out var a) ? (T)a : throw new KeyNotFoundException($"No settings asset of type {typeof(T).Name}.");

    internal static int Count => scriptables.Count;
}

/// <summary>Marks a template asset whose element type gets an object pool at start-up.</summary>
public abstract class PooledElementTemplate : SettingsAsset { }

/// <summary>Object pools per element type, filled from the pooled-element templates found at start-up.</summary>
[AutoLoadOrder(1)]
public sealed class PoolsManager : IAutoLoadable
{
    private static readonly Dictionary<Type, List<PooledElementTemplate>> pools = new();

    internal static void AutoLoad()
    {
        pools.Clear();
        foreach (var template in Resources.LoadAll<PooledElementTemplate>(""))
        {
            if (!pools.TryGetValue(template.GetType(), out var pool)) pools[template.GetType()] = pool = new List<PooledElementTemplate>();
            pool.Add(template);
        }
    }

    internal static int PoolCount => pools.Count;
}
