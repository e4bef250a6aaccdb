using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Platform.Meshes.Slicing;

/// <summary>A growable int array reused from cut to cut.</summary>
/// <remarks>
/// The slicer writes <see cref="Items"/> and <see cref="Count"/> directly on its hot loops; it must keep
/// <see cref="Count"/> within <see cref="Items"/>, which <see cref="Validate"/> checks in debug builds.
/// </remarks>
internal sealed class IntList
{
    public int[] Items;
    public int Count;

    public IntList(int capacity = 64) => Items = new int[capacity];

    public void Clear() => Count = 0;

    public void EnsureCapacity(int min)
    {
        if (Items.Length < min) Array.Resize(ref Items, Math.Max(min, Items.Length * 2));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int value)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddTriangle(int a, int b, int c)
    {
        if (Count + 3 > Items.Length) Array.Resize(ref Items, Math.Max(Items.Length * 2, Count + 3));
        var items = Items;
        items[Count] = a;
        items[Count + 1] = b;
        items[Count + 2] = c;
        Count += 3;
    }

    public Span<int> AsSpan()
    {
        Validate();
        return Items.AsSpan(0, Count);
    }

    [Conditional("DEBUG")]
    public void Validate()
    {
        if (Count < 0 || Count > Items.Length) throw new InvalidOperationException($"An int list counts {Count} items in room for {Items.Length}.");
    }

    public int[] ToArray() => Count == 0 ? [] : Items.AsSpan(0, Count).ToArray();
}
