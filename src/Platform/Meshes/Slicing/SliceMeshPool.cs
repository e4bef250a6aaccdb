using System.Numerics;

namespace Platform.Meshes.Slicing;

/// <summary>
/// Meshes for the halves of cuts, handed back once their halves are gone and reused by later cuts, so a game that
/// cuts all the time leaves no garbage. Sized ahead with <see cref="Reserve"/> at a level load.
/// </summary>
/// <remarks>
/// A pooled half's arrays have a power-of-two room, longer than the half needs: the spare vertices repeat the
/// half's first vertex and the spare indices make empty triangles (0, 0, 0), so the half draws, bounds and measures
/// (area, volume) exactly like one cut into arrays of its own size. Main thread only, like the slicer's callers.
/// </remarks>
public sealed class SliceMeshPool
{
    private const int MinRoom = 64;

    /// <summary>One half's vertex attributes, all of one length.</summary>
    internal sealed class VertexArrays(int room)
    {
        public readonly Vector3[] Positions = new Vector3[room];
        public readonly Vector3[] Normals = new Vector3[room];
        public readonly Vector2[] Uvs = new Vector2[room];
        public readonly Color[] Colors = new Color[room];
    }

    /// <summary>What a lent mesh holds, to be put back on its shelves when it returns.</summary>
    private sealed class Loan
    {
        public VertexArrays? Vertices;
        public int[][] Subs = [];
    }

    private readonly Dictionary<int, Shelf<VertexArrays>> vertexShelves = new();
    private readonly Dictionary<int, Shelf<int[]>> indexShelves = new();
    private readonly Dictionary<int, Shelf<int[][]>> subListShelves = new();
    private readonly Shelf<Mesh> meshShelf = new();
    private readonly Shelf<Loan> loanShelf = new();
    private readonly Dictionary<Mesh, Loan> lent = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, string[]> meshNames = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, string[]> objectNames = new(StringComparer.Ordinal);

    /// <summary>
    /// Cuts through one pool after which the records of a cut (its hull and result) are written over: a caller may
    /// keep one while the next few cuts are made, never longer.
    /// </summary>
    public const int LentRecords = 4;

    private readonly SlicedHull[] hulls = new SlicedHull[LentRecords];
    private readonly SliceResult[] results = new SliceResult[LentRecords];
    private int nextHull, nextResult;

    internal SlicedHull NextHull()
    {
        var h = hulls[nextHull] ??= new SlicedHull(null!, null!);
        nextHull = (nextHull + 1) % LentRecords;
        return h;
    }

    internal SliceResult NextResult()
    {
        var r = results[nextResult] ??= new SliceResult(null!, null!, default, default, 0);
        nextResult = (nextResult + 1) % LentRecords;
        return r;
    }

    /// <summary>Halves lent out and not yet returned.</summary>
    public int LentCount => lent.Count;

    /// <summary>
    /// Makes room, now, for <paramref name="halves"/> halves at a time of any cut of <paramref name="source"/>: every
    /// room up to twice the source's vertex and index counts, and the halves' names.
    /// </summary>
    public void Reserve(Mesh source, int halves = 2)
    {
        ArgumentNullException.ThrowIfNull(source);
        NamesOf(source);
        for (int room = MinRoom; room <= VertexRoom(2 * source.VertexCount); room *= 2)
            Stock(vertexShelves, room, halves, static r => new VertexArrays(r));
        int subs = source.SubMeshCount;
        int most = 0;
        for (int s = 0; s < subs; s++) most = Math.Max(most, source.GetTriangles(s).Length);
        for (int room = IndexRoom(1); room <= IndexRoom(2 * most); room *= 2)
            Stock(indexShelves, room, halves * (subs + 1), static r => new int[r]);
        Stock(subListShelves, subs + 1, halves, static n => new int[n][]);
        while (meshShelf.Made < halves) meshShelf.Put(meshShelf.Count(Blank()));
        while (loanShelf.Made < halves) loanShelf.Put(loanShelf.Count(new Loan()));
        lent.EnsureCapacity(halves);
        for (int i = 0; i < LentRecords; i++)
        {
            NextHull();
            NextResult();
        }
    }

    /// <summary>
    /// Takes back a half made by this pool (its object is gone or going); its arrays serve the next cuts. Any
    /// other mesh, or one already returned, is ignored.
    /// </summary>
    public void Return(Mesh? half)
    {
        if (half == null || !lent.Remove(half, out var loan)) return;
        var subs = loan.Subs;
        for (int i = 0; i < subs.Length; i++)
        {
            if (subs[i].Length > 0) ShelfOf(indexShelves, subs[i].Length).Put(subs[i]);
            subs[i] = [];
        }
        ShelfOf(subListShelves, subs.Length).Put(subs);
        ShelfOf(vertexShelves, loan.Vertices!.Positions.Length).Put(loan.Vertices);
        loan.Vertices = null;
        loan.Subs = [];
        loanShelf.Put(loan);
        half.Clear();
        meshShelf.Put(half);
    }

    /// <summary>The names of the halves of <paramref name="source"/>, made once: upper, then lower.</summary>
    internal string[] NamesOf(Mesh source)
    {
        if (!meshNames.TryGetValue(source, out var names))
            meshNames[source] = names = [source.Name + " (upper)", source.Name + " (lower)"];
        return names;
    }

    /// <summary>The names of the half objects of an object named <paramref name="source"/>, made once: upper, then lower.</summary>
    internal string[] ObjectNamesOf(string source)
    {
        if (!objectNames.TryGetValue(source, out var names))
            objectNames[source] = names = [source + " (upper)", source + " (lower)"];
        return names;
    }

    internal static int VertexRoom(int count) => Math.Max(MinRoom, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(count, 1)));

    /// <summary>A multiple of three, so the spare indices are whole (empty) triangles.</summary>
    internal static int IndexRoom(int count) => 3 * VertexRoom((count + 2) / 3);

    internal VertexArrays TakeVertices(int count) =>
        ShelfOf(vertexShelves, VertexRoom(count)).TakeOrMake(VertexRoom(count), static r => new VertexArrays(r));

    /// <summary>An index array of room for <paramref name="count"/> indices (the shared empty one for none).</summary>
    internal int[] TakeIndices(int count) =>
        count == 0 ? [] : ShelfOf(indexShelves, IndexRoom(count)).TakeOrMake(IndexRoom(count), static r => new int[r]);

    internal int[][] TakeSubList(int subCount) => ShelfOf(subListShelves, subCount).TakeOrMake(subCount, static n => new int[n][]);

    /// <summary>Fills a pooled mesh with the arrays just taken, and lends it out.</summary>
    internal Mesh Lend(string name, VertexArrays v, bool colors, int[][] subs)
    {
        var mesh = meshShelf.TakeOrMake(0, static _ => Blank());
        mesh.Refill(name, v.Positions, v.Normals, v.Uvs, colors ? v.Colors : null, subs);
        var loan = loanShelf.TakeOrMake(0, static _ => new Loan());
        loan.Vertices = v;
        loan.Subs = subs;
        lent[mesh] = loan;
        return mesh;
    }

    /// <summary>A mesh for the shelf, cleared once now so that clearing it on its returns costs nothing.</summary>
    private static Mesh Blank()
    {
        var mesh = new Mesh();
        mesh.Clear();
        return mesh;
    }

    private static Shelf<T> ShelfOf<T>(Dictionary<int, Shelf<T>> shelves, int room) where T : class
    {
        if (!shelves.TryGetValue(room, out var shelf)) shelves[room] = shelf = new Shelf<T>();
        return shelf;
    }

    private static void Stock<T>(Dictionary<int, Shelf<T>> shelves, int room, int count, Func<int, T> make) where T : class
    {
        var shelf = ShelfOf(shelves, room);
        while (shelf.Made < count) shelf.Put(shelf.Count(make(room)));
    }

    /// <summary>Spare items of one room, and how many were ever made.</summary>
    private sealed class Shelf<T> where T : class
    {
        private readonly Stack<T> spare = new();
        public int Made { get; private set; }

        public T Count(T made)
        {
            Made++;
            return made;
        }

        public void Put(T item) => spare.Push(item);

        public T TakeOrMake(int room, Func<int, T> make) => spare.TryPop(out var item) ? item : Count(make(room));
    }
}
