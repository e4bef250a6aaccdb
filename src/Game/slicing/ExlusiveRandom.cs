namespace Tessaro;

/// <summary>
/// The name misspells "exclusive".
/// A shuffle bag: each pass hands out every element once. The first pass keeps the given order; every later pass
/// starts with a shuffle of the caller's own array (it is kept, not copied).
/// </summary>
public sealed class ExlusiveRandom<T>
{
    private readonly Random random;
    private int nextIndex;
    private readonly T[] elements;

    /// <summary>A bag whose generator is seeded from the clock, so runs differ.</summary>
    public ExlusiveRandom(T[] items) : this(items, new Random(Environment.TickCount)) { }

    /// <summary>A bag drawing from <paramref name="random"/>, for reproducible runs.</summary>
    public ExlusiveRandom(T[] items, Random random)
    {
        elements = items;
        this.random = random;
        nextIndex = 0;
    }

    public int Count => elements.Length;

    public T GetNext()
    {
        if (nextIndex == elements.Length)
        {
            Shuffle();
            nextIndex = 0;
        }
        return elements[nextIndex++];
    }

    /// <summary>Durstenfeld's in-place Fisher–Yates shuffle.</summary>
    public void Shuffle()
    {
        int n = elements.Length;
        if (n < 2) return;
        for (int i = n - 1; i >= 1; i--)
        {
            int j = random.Next(i + 1);
            (elements[i], elements[j]) = (elements[j], elements[i]);
        }
    }
}
