/// <summary>
/// The level load's large arrays, kept from one level to the next: each level reloads the scene and makes a new
/// controller, and a fresh raster of 16 bytes a pixel (plus the size stand-in texture) every time went straight to
/// the large-object heap and brought on an old-generation collection at almost every load. Buffers are kept per
/// picture size (the shipped pictures come in a handful of sizes), least recently used first out, within a byte
/// budget. One set per thread: only the game thread loads levels, and tests on other threads never share one.
/// </summary>
using Platform.Assets;

internal static class FieldBuffers
{
    /// <summary>Bytes of rasters kept for later levels; a single larger picture still loads, its buffers are simply not kept.</summary>
    private const long KeepBytes = 48L * 1024 * 1024;
    private const int KeepSizes = 8;

    internal sealed class Set
    {
        public int Width, Height;
        public Color[] Raster = Array.Empty<Color>();
        public Texture Size = null!;
        public long LastUse;
        public long Bytes => (long)Raster.Length * 16 + (long)Width * Height * 4;
    }

    [ThreadStatic] private static List<Set>? sets;
    [ThreadStatic] private static long clock;
    [ThreadStatic] private static int[]? firstColumns, secondColumns;
    [ThreadStatic] private static float[]? columnWeights;
    [ThreadStatic] private static Color[]? cells;

    /// <summary>A raster of exactly <paramref name="width"/> x <paramref name="height"/> entries and a texture of that size, reused when a level of that size loaded before.</summary>
    public static Set For(int width, int height)
    {
        var list = sets ??= new List<Set>();
        clock++;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Width != width || list[i].Height != height) continue;
            list[i].LastUse = clock;
            return list[i];
        }
        var set = new Set { Width = width, Height = height, Raster = new Color[width * height], Size = new Texture(width, height), LastUse = clock };
        list.Add(set);
        long total = 0;
        for (int i = 0; i < list.Count; i++) total += list[i].Bytes;
        while (list.Count > 1 && (total > KeepBytes || list.Count > KeepSizes))
        {
            int oldest = 0;
            for (int i = 1; i < list.Count; i++) if (list[i].LastUse < list[oldest].LastUse) oldest = i;
            if (ReferenceEquals(list[oldest], set)) break;
            total -= list[oldest].Bytes;
            list.RemoveAt(oldest);
        }
        // The newest is handed out even when it alone is over the budget; it is then not kept for the next load.
        if (set.Bytes > KeepBytes) list.Remove(set);
        return set;
    }

    /// <summary>Per-column scratch of the sampling, at least <paramref name="width"/> long.</summary>
    public static void Columns(int width, out int[] first, out int[] second, out float[] weight)
    {
        if (firstColumns == null || firstColumns.Length < width)
        {
            int n = Math.Max(width, 512);
            firstColumns = new int[n];
            secondColumns = new int[n];
            columnWeights = new float[n];
        }
        first = firstColumns;
        second = secondColumns!;
        weight = columnWeights!;
    }

    /// <summary>Scratch for one sample per grid cell, at least <paramref name="count"/> long.</summary>
    public static Color[] Cells(int count)
    {
        if (cells == null || cells.Length < count) cells = new Color[Math.Max(count, 50 * 50)];
        return cells;
    }

    /// <summary>Forgets every kept buffer (tests that measure a first load).</summary>
    public static void Clear() => sets?.Clear();
}
