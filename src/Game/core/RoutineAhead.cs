using System.Collections;
using Platform.Scene;

namespace Corvel;

/// <summary>
/// A routine made ahead, at the level load: its body (an iterator runs nothing until first stepped) and its handle,
/// so that starting it in play allocates nothing. A later start, while or after the first one runs, makes a new body.
/// </summary>
public sealed class RoutineAhead
{
    private readonly Func<IEnumerator> make;
    private IEnumerator? body;
    private Routine? handle = new();

    public RoutineAhead(Func<IEnumerator> make)
    {
        this.make = make;
        body = make();
    }

    /// <summary>Starts the routine on <paramref name="owner"/>, as <see cref="Behaviour.StartRoutine(IEnumerator)"/> would.</summary>
    public Routine Start(Behaviour owner)
    {
        var b = body ?? make();
        body = null;
        // The handle is this object's alone: the callers keep no handle of their own.
        handle = owner.StartRoutine(b, handle);
        return handle;
    }
}
