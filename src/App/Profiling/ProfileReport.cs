using System.Globalization;

namespace App.Profiling;

/// <summary>What <c>--profile</c> prints at exit: one <c>name=value</c> line per figure, so scripts can read it.</summary>
/// <param name="AllocBytesMaxOutsideLoads">The game's largest frame allocation outside the frames that load a level, the built-in player's left out.</param>
/// <param name="CollectionsOutsideLoads">Garbage collections that ran during frames that load no level.</param>
public readonly record struct ProfileReport(
    int Frames,
    double FrameP50Ms,
    double FrameP99Ms,
    double FrameMaxMs,
    long AllocBytesP50,
    long AllocBytesMax,
    int LiveObjects,
    long AllocBytesMaxOutsideLoads = 0,
    int CollectionsOutsideLoads = 0)
{
    /// <summary>Writes the figures, one per line, in a culture-independent format; later figures come after the first six.</summary>
    public void WriteTo(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("frame_p50_ms=" + FrameP50Ms.ToString("0.000", c));
        output.WriteLine("frame_p99_ms=" + FrameP99Ms.ToString("0.000", c));
        output.WriteLine("frame_max_ms=" + FrameMaxMs.ToString("0.000", c));
        output.WriteLine("alloc_bytes_per_frame_p50=" + AllocBytesP50.ToString(c));
        output.WriteLine("alloc_bytes_per_frame_max=" + AllocBytesMax.ToString(c));
        output.WriteLine("live_objects=" + LiveObjects.ToString(c));
        output.WriteLine("alloc_bytes_per_frame_max_outside_loads=" + AllocBytesMaxOutsideLoads.ToString(c));
        output.WriteLine("gc_collections_outside_loads=" + CollectionsOutsideLoads.ToString(c));
    }
}
