using System.Runtime.CompilerServices;

namespace Platform.Meshes.Slicing;

/// <summary>A growable int array reused from cut to cut.</summary>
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

    public Span<int> AsSpan() => Items.AsSpan(0, Count);

    public int[] ToArray() => Count == 0 ? [] : Items.AsSpan(0, Count).ToArray();
}
