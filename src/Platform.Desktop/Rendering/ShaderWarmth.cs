namespace Platform.Desktop.Rendering;

/// <summary>
/// Which of the renderer's programs have been drawn with, opaque and blended. A software rasteriser builds the
/// machine code of a program for each blend state the first time a draw uses it, 4-8 ms on the frame that does;
/// in play that was the first cut (its cut faces, the falling half drawn blended) and the first fading block.
/// The renderer draws one cold pair a frame, with geometry that covers no pixel, in the first frames of the run,
/// so play meets every pair already built.
/// </summary>
internal sealed class ShaderWarmth
{
    private readonly bool[] opaque, blended;
    private int cold, cursor;

    public ShaderWarmth(int programs)
    {
        opaque = new bool[programs];
        blended = new bool[programs];
        cold = 2 * programs;
    }

    /// <summary>Pairs of program and blend state not drawn with yet.</summary>
    public int Cold => cold;

    /// <summary>A draw used program <paramref name="slot"/>, blended or not.</summary>
    public void Drew(int slot, bool isBlended)
    {
        var seen = isBlended ? blended : opaque;
        if ((uint)slot >= (uint)seen.Length || seen[slot]) return;
        seen[slot] = true;
        cold--;
    }

    /// <summary>The next pair not drawn with yet, in slot order, opaque before blended; false when all are warm.</summary>
    public bool NextCold(out int slot, out bool isBlended)
    {
        int n = opaque.Length;
        for (; cursor < 2 * n; cursor++)
        {
            int s = cursor % n;
            bool b = cursor >= n;
            if ((b ? blended : opaque)[s]) continue;
            slot = s;
            isBlended = b;
            return true;
        }
        slot = -1;
        isBlended = false;
        return false;
    }
}
