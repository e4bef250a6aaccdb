namespace Benchmarks.Reveal;

/// <summary>
/// A mowing path over the steering box: rows from the bottom of the field up, each crossing the box from one side
/// to the other, the next row a little less than a blade's height above, so every row cuts a fresh strip.
/// </summary>
internal sealed class Serpentine
{
    private const float RowStep = 0.6f;
    private const float FirstRowY = CutFellowManager.MinY + 0.7f;
    private int leg;

    public void Restart() => leg = 0;

    /// <summary>The corner the point heads for now; moves on once the point is within reach of it.</summary>
    public (float y, float z) Target(Vector3 point)
    {
        var (y, z) = Corner(leg);
        if (MathF.Abs(point.Y - y) < 0.02f && MathF.Abs(point.Z - z) < 0.02f) (y, z) = Corner(++leg);
        return (y, z);
    }

    /// <summary>Corners alternate: across a row, then up to the next one.</summary>
    private static (float y, float z) Corner(int leg)
    {
        int row = (leg + 1) / 2;
        float y = MathF.Min(FirstRowY + row * RowStep, CutFellowManager.MaxY);
        // Two corners on the right side (world min z), then two on the left, and so on.
        return (y, leg / 2 % 2 == 0 ? CutFellowManager.MinZ : CutFellowManager.MaxZ);
    }
}
