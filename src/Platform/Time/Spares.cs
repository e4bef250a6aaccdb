namespace Platform;

/// <summary>
/// Records kept for reuse by a scheduler: some made up front, taken before new ones are made, and at most
/// <c>room</c> kept when given back (a field of thousands of objects gives back more than play takes). The rest is
/// left to the collector, so giving back never grows the store.
/// </summary>
internal sealed class Spares<T> where T : class
{
    private readonly Stack<T> items;
    private readonly int room;
    private readonly Func<T> make;

    public Spares(int madeAhead, int room, Func<T> make)
    {
        items = new Stack<T>(room);
        this.room = room;
        this.make = make;
        for (int i = 0; i < madeAhead; i++) items.Push(make());
    }

    public T Take() => items.Count > 0 ? items.Pop() : make();

    public void Give(T item)
    {
        if (items.Count < room) items.Push(item);
    }
}
