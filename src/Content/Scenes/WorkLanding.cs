namespace Content;

/// <summary>Work done off the game thread whose result the game picks up in some frame.</summary>
public enum WorkKind : byte
{
    /// <summary>The player's pictures folder has been read (the first reading or a later one).</summary>
    Scan,
    /// <summary>A dropped file has been checked and copied into the pictures folder, or refused.</summary>
    Import,
    /// <summary>The pictures folder has been read again after an import.</summary>
    Rescan,
    /// <summary>The picture a level opens on has been decoded ahead.</summary>
    Prepare,
}

/// <summary>
/// Decides in which frame a worker's result reaches the game. Live, that is whenever the worker happens to finish;
/// a recorded session notes the frames, and its replay waits for the worker at exactly those frames, so a session
/// with the player's own pictures or a dropped file plays the same again.
/// </summary>
public class WorkLanding
{
    /// <summary>Whenever the worker is done: the game as it is played.</summary>
    public static readonly WorkLanding Live = new();

    /// <summary>
    /// True when <paramref name="task"/>'s result is to be taken in this frame; live, after waiting at most
    /// <paramref name="waitMilliseconds"/> for it. A missing task never lands.
    /// </summary>
    public virtual bool Landed(WorkKind kind, Task? task, int waitMilliseconds = 0)
    {
        if (task == null) return false;
        if (waitMilliseconds > 0 && !task.IsCompleted)
        {
            try { task.Wait(waitMilliseconds); }
            catch (AggregateException) { }
        }
        return task.IsCompleted;
    }

    /// <summary>
    /// A number the game reads from a worker's latest result each frame (how many pictures the folder holds); live,
    /// the number as it stands.
    /// </summary>
    public virtual int Seen(WorkKind kind, int live) => live;
}
