namespace Platform.Tweening;

/// <summary>Splits a play time into a loop index and the time inside that loop.</summary>
internal static class TweenTime
{
    /// <summary>A time exactly on a loop boundary belongs to the loop that ends there, so the end of a loop shows its end value.</summary>
    public static int Split(double time, double loopLength, int loops, out double inLoop)
    {
        if (time <= 0) { inLoop = 0; return 0; }
        if (time <= loopLength) { inLoop = time; return 0; }
        double cycles = Math.Ceiling(time / loopLength) - 1;
        int loop = cycles >= int.MaxValue ? int.MaxValue - 1 : (int)cycles;
        if (loops >= 0 && loop >= loops) loop = loops - 1;
        inLoop = time - loop * loopLength;
        if (inLoop > loopLength) inLoop = loopLength;
        else if (inLoop < 0) inLoop = 0;
        return loop;
    }
}
