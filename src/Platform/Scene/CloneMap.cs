/*
 * Gives an instantiated component the field values of its template without leaving its references
 * pointing back into the template. `Component.CopyFrom` calls `FieldCopier`, which reflects over
 * the source's type once, caches a copy strategy per field, then reads, converts and writes each
 * value. `CloneMap` redirects engine references during conversion. It must hold the pairs of the
 * whole hierarchy before fields are copied, because a missing pair silently keeps the original.
 */
using System.Collections;
using System.Reflection;

namespace Platform.Scene;

/// <summary>Maps the objects and components of a template to their copies while instantiating.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Keys compare by identity, so an `Equals` override cannot merge two distinct originals.
    /// </summary>
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied hierarchy, otherwise the original.</summary>
    public T? Map<T>(T? original) where T : class
    {
        if (original == null) return null;
        return map.TryGetValue(original, out var copy) ? (T)copy : original;
    }

    internal void Clear() => map.Clear();
}

/// <summary>Copies a component's authored fields (public fields, and non-public ones marked <see cref="AuthoredAttribute"/>).</summary>
internal static class FieldCopier
{
    private enum Kind { Plain, EngineRef, EngineArray, EngineList, Array, List }

    private sealed record Entry(FieldInfo Field, Kind Kind);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Entry[]> cache = new();

    /// <summary>
    /// `target` must be of the source's type or derive from it, otherwise `SetValue` throws.
    /// </summary>
    public static void CopyAuthoredFields(Component source, Component target, CloneMap map)
    {
        foreach (var e in Entries(source.GetType()))
        {
            var value = e.Field.GetValue(source);
            e.Field.SetValue(target, Convert(value, e.Kind, map));
        }
    }

    private static object? Convert(object? value, Kind kind, CloneMap map)
    {
        if (value == null) return null;
        switch (kind)
        {
            case Kind.EngineRef:
                return map.Map(value);
            case Kind.EngineArray:
            {
                var src = (Array)value;
                // Uses the array's runtime element type, which may be narrower than the field
                // declares.
                var dst = Array.CreateInstance(src.GetType().GetElementType()!, src.Length);
                for (int i = 0; i < src.Length; i++) dst.SetValue(map.Map(src.GetValue(i)), i);
                return dst;
            }
            case Kind.EngineList:
            {
                var src = (IList)value;
                // The count is passed as capacity only; the list starts empty, hence `Add` below.
                var dst = (IList)Activator.CreateInstance(value.GetType(), src.Count)!;
                for (int i = 0; i < src.Count; i++) dst.Add(map.Map(src[i]));
                return dst;
            }
            case Kind.Array:
                // Shallow: the copy gets its own array, but elements of reference types are shared
                // with the template.
                return ((Array)value).Clone();
            case Kind.List:
            {
                var src = (IList)value;
                var dst = (IList)Activator.CreateInstance(value.GetType(), src.Count)!;
                for (int i = 0; i < src.Count; i++) dst.Add(src[i]);
                return dst;
            }
            default:
                // Other reference types, a dictionary for instance, end up shared by template and
                // copy.
                return value;
        }
    }

    private static Entry[] Entries(Type type) => cache.TryGetValue(type, out var entries) ? entries : cache.GetOrAdd(type, Collect);

    private static Entry[] Collect(Type type)
    {
        var list = new List<Entry>();
        // Walks up the bases because reflection omits inherited private fields; `DeclaredOnly`
        // avoids duplicates. Stopping at the engine bases keeps `owner` and `destroyed` from being
        // copied.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                bool authored = f.IsPublic ? f.GetCustomAttribute<NotAuthoredAttribute>() == null : f.GetCustomAttribute<AuthoredAttribute>() != null;
                if (!authored) continue;
                list.Add(new Entry(f, Classify(f.FieldType)));
            }
        }
        return list.ToArray();
    }

    private static bool IsEngineObject(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject);

    /// <summary>
    /// Judges the declared type, not the value: a component held in an interface field is Plain and
    /// is not remapped.
    /// </summary>
    private static Kind Classify(Type t)
    {
        if (IsEngineObject(t)) return Kind.EngineRef;
        if (t.IsArray) return IsEngineObject(t.GetElementType()!) ? Kind.EngineArray : Kind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return IsEngineObject(t.GetGenericArguments()[0]) ? Kind.EngineList : Kind.List;
        return Kind.Plain;
    }
}
