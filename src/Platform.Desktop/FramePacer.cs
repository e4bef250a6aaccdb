namespace Platform.Desktop;

/// <summary>
/// Paces shown frames to a frame-rate cap on a steady grid of its period. A frame that misses its turn by less than
/// a period keeps the grid, so the next ones wait less and the average rate holds despite uneven frames; one later
/// than that starts a new grid instead of hurrying several frames out at once.
/// </summary>
internal struct FramePacer
{
    private long lastTurn;
    private bool started;

    /// <summary>
    /// The time to wait, at <paramref name="now"/>, before showing the next frame under a cap of one frame per
    /// <paramref name="period"/> (both in the same ticks; a period of 0 or less means no cap).
    /// </summary>
    public long Wait(long now, long period)
    {
        if (period <= 0 || !started)
        {
            started = true;
            lastTurn = now;
            return 0;
        }
        long due = lastTurn + period;
        if (now < due)
        {
            lastTurn = due;
            return due - now;
        }
        lastTurn = now < due + period ? due : now;
        return 0;
    }
}
