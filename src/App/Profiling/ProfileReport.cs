using System.Globalization;

namespace App.Profiling;

/// <summary>What <c>--profile</c> prints at exit: one <c>name=value</c> line per figure, so scripts can read it.</summary>
public readonly record struct ProfileReport(
    int Frames,
    double FrameP50Ms,
    double FrameP99Ms,
    double FrameMaxMs,
    long AllocBytesP50,
    long AllocBytesMax,
    int LiveObjects)
{
    /// <summary>Writes the figures, one per line, in a culture-independent format.</summary>
    public void WriteTo(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("frame_p50_ms=" + FrameP50Ms.ToString("0.000", c));
        output.WriteLine("frame_p99_ms=" + FrameP99Ms.ToString("0.000", c));
        output.WriteLine("frame_max_ms=" + FrameMaxMs.ToString("0.000", c));
        output.WriteLine("alloc_bytes_per_frame_p50=" + AllocBytesP50.ToString(c));
        output.WriteLine("alloc_bytes_per_frame_max=" + AllocBytesMax.ToString(c));
        output.WriteLine("live_objects=" + LiveObjects.ToString(c));
    }
}
