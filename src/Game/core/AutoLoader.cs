using System.Reflection;
using Platform.Scene;

namespace Corvel.Core;

/// <summary>Marks a start-up service: its one-time initialisation is run by the start-up hook.</summary>
public interface IAutoLoadable { }

/// <summary>Where a start-up service stands among the others (lower starts first).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AutoLoadOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>The engine's start-up hook: runs the initialisation of every start-up service once, in order.</summary>
public static class AutoLoader
{
    // One engine is one run of the game; tests boot several, so "already initialised" is tracked per engine.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, HashSet<Type>> loaded = new();

    /// <summary>The start-up services of the game's own code, in start order.</summary>
    public static IReadOnlyList<Type> Services { get; } = typeof(AutoLoader).Assembly.GetTypes()
        .Where(t => typeof(IAutoLoadable).IsAssignableFrom(t) && t.IsClass)
        .OrderBy(t => t.GetCustomAttribute<AutoLoadOrderAttribute>()?.Order ?? int.MaxValue)
        .ThenBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    public static void LoadAutoLoadableObjects()
    {
        var engine = Engine.Current;
        var done = loaded.GetOrCreateValue(engine);
        foreach (var type in Services)
        {
            if (!done.Add(type)) continue;
            var init = type.GetMethod("AutoLoad", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            init?.Invoke(null, null);
        }
    }
}
