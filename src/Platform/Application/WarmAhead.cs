using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Tweening;

namespace Platform.Application;

/// <summary>
/// Compiles ahead, on a background thread, the code the ahead-of-time images cannot hold: the runtime library's
/// generics over the game's own value types (or over tuples), and the engine's generics that only other assemblies
/// close. Left alone, each is compiled on the main thread the first time play needs it, which is a whole
/// millisecond or more in one frame (the first win's tweens and confetti sort, the first level's dictionaries).
/// Each warm path uses only objects of its own, so running it beside the game changes nothing the game sees.
/// </summary>
public static class WarmAhead
{
    private static int started;

    /// <summary>
    /// Starts one background thread that runs <paramref name="paths"/> in order, once per process (later calls do
    /// nothing). A path that throws is reported to <paramref name="failed"/> and the rest still run.
    /// </summary>
    public static Thread? Start(Action<Exception>? failed, params Action[] paths)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return null;
        var thread = new Thread(() => Run(paths, failed))
        {
            IsBackground = true,
            Name = "Warm ahead",
            // The main thread's frames come first; this only has to be done before play meets each path.
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>Runs every path on the calling thread (tests, and the background thread above).</summary>
    public static void Run(Action[] paths, Action<Exception>? failed)
    {
        foreach (var path in paths)
        {
            try { path(); }
            catch (Exception e) { failed?.Invoke(e); }
        }
    }

    /// <summary>
    /// Compiles every method a closed generic type declares itself (not those of its bases), for types whose
    /// objects cannot be used off the main thread or are private to another part of the engine.
    /// </summary>
    public static void PrepareDeclared(Type closed)
    {
        if (closed.ContainsGenericParameters) throw new ArgumentException($"{closed} is not a closed type", nameof(closed));
        var handles = Array.ConvertAll(closed.GetGenericArguments(), static t => t.TypeHandle);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in closed.GetMethods(all))
        {
            if (m.IsAbstract || m.IsGenericMethodDefinition) continue;
            RuntimeHelpers.PrepareMethod(m.MethodHandle, handles);
        }
        foreach (var c in closed.GetConstructors(all))
            RuntimeHelpers.PrepareMethod(c.MethodHandle, handles);
    }

    /// <summary>The engine's own paths: collections, sorts and spans play uses, and every kind of value tween.</summary>
    public static void EnginePaths()
    {
        Tweeners();
        Collections();
        Sorts();
        Spans();
    }

    private static void Tweeners()
    {
        PrepareDeclared(typeof(ValueTweener<float, FloatLerp>));
        PrepareDeclared(typeof(ValueTweener<Vector2, Vector2Lerp>));
        PrepareDeclared(typeof(ValueTweener<Vector3, Vector3Lerp>));
        PrepareDeclared(typeof(ValueTweener<Quaternion, QuaternionLerp>));
        PrepareDeclared(typeof(ValueTweener<Color, ColorLerp>));
    }

    private static void Collections()
    {
        // Keys of a reference and a number (font atlases by face and size, templates by name and size): the code is
        // shared by every reference type, so any stands for them.
        var byNameAndSize = new Dictionary<(string, int), object>();
        var names = new List<(string, int)>();
        for (int i = 0; i < 40; i++)
        {
            var key = ("k" + i, i);
            byNameAndSize[key] = names;
            names.Add(key);
        }
        int found = 0;
        foreach (var (key, value) in byNameAndSize) found += key.Item2 + (value == names ? 1 : 0);
        foreach (var value in byNameAndSize.Values) found += value == names ? 1 : 0;
        for (int i = 0; i < names.Count; i += 2)
        {
            found += byNameAndSize[names[i]] == names ? 1 : 0;
            byNameAndSize.Remove(names[i]);
        }
        byNameAndSize.Clear();

        var byNameAndScale = new Dictionary<(string, float), object> { [("a", 1f)] = names };
        found += byNameAndScale.TryGetValue(("a", 1f), out _) ? 1 : 0;
        found += EqualityComparer<float>.Default.Equals(1f, 1f) ? 1 : 0;

        // Delayed calls by due time, then order of asking.
        var due = new PriorityQueue<object, (double, long)>();
        for (int i = 0; i < 20; i++) due.Enqueue(names, ((i * 7) % 5, i));
        while (due.TryDequeue(out _, out _)) found++;
        due.Enqueue(names, (0, 0));
        found += due.Dequeue() == names ? 1 : 0;

        var free = new Stack<int>(1);
        for (int i = 0; i < 8; i++) free.Push(i);
        while (free.Count > 0) found += free.Pop();

        var plays = new List<Audio.AudioPlay>();
        plays.Add(default);
        found += plays.Count;

        // A decode done on another thread and awaited: three references.
        found += Task.FromResult<(string, string, string)>(("a", "b", "c")).GetAwaiter().GetResult().Item1.Length;
        GC.KeepAlive(found);
    }

    private static void Sorts()
    {
        // Depth sorts of pieces and of polygon corners: every path of the sort, NaNs included.
        var keys = new float[64];
        var items = new int[64];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = (i * 37 % 64) - 20.5f;
            items[i] = i;
        }
        keys[5] = float.NaN;
        Array.Sort(keys, items, 0, keys.Length);
        Array.Sort(keys, items, 0, 8);
    }

    private static void Spans()
    {
        Streams<Vector2>(new Vector2[8]);
        Streams<Vector3>(new Vector3[8]);
        Streams<Color>(new Color[8]);
        Streams<int>(new int[8]);
        Streams<float>(new float[8]);
        Streams<ushort>(new ushort[8]);
        Streams<byte>(new byte[8]);
        // Conversions the runtime library makes generic, met in the win's timing. Called through delegates: a direct
        // call here would be inlined, leaving the method itself for its first real caller to compile.
        Convert<int>(double.ConvertToIntegerNative<int>);
        Convert<long>(double.ConvertToIntegerNative<long>);
        Convert<uint>(double.ConvertToIntegerNative<uint>);
        Convert<ulong>(double.ConvertToIntegerNative<ulong>);
        Convert<short>(double.ConvertToIntegerNative<short>);
        Convert<ushort>(double.ConvertToIntegerNative<ushort>);
        Convert<byte>(double.ConvertToIntegerNative<byte>);
        Convert<sbyte>(double.ConvertToIntegerNative<sbyte>);
        Convert<nint>(double.ConvertToIntegerNative<nint>);
        Convert<nuint>(double.ConvertToIntegerNative<nuint>);
        var wide = new Vector<ulong>(1UL);
        GC.KeepAlive((ulong)wide[0]);
    }

    private static void Convert<T>(Func<double, T> conversion) => GC.KeepAlive(conversion(1.5));

    // Growing and copying vertex streams: the runtime library's array and span helpers closed over each.
    private static void Streams<T>(T[] source) where T : unmanaged
    {
        Span<T> scratch = stackalloc T[4];
        scratch.Clear();
        var grown = source;
        Array.Resize(ref grown, source.Length * 2);
        Array.Fill(grown, default);
        Array.Fill(grown, default, 1, 2);
        grown.AsSpan(1).Clear();
        grown.AsSpan(1, 2).Fill(default);
        source.AsSpan().CopyTo(grown);
        new Span<T>(grown, 0, source.Length).CopyTo(grown.AsSpan(source.Length));
        Span<T> all = grown;
        all.Fill(default);
        all.Clear();
        new Span<T>(grown).Slice(1).Fill(default);
    }
}
