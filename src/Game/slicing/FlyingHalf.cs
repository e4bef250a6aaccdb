using Corvel;
using Platform.Meshes.Slicing;
using Platform.Rendering;
using Platform.Scene;

namespace Tessaro;

/// <summary>
/// A cut half on its way out of sight: at the end of its flight it runs the cutter's callback and goes, back to the
/// cutter's spare halves when it came from there.
/// </summary>
public sealed class FlyingHalf : Base
{
    /// <summary>What runs when the flight ends, before the half is destroyed.</summary>
    [NotAuthored] public Action? then;
    /// <summary>Where the half's mesh came from and goes back to when the half is gone (none: it stays the half's).</summary>
    [NotAuthored] public SliceMeshPool? meshPool;
    /// <summary>The cutter that keeps this half object for later cuts (none: the half is destroyed when it lands).</summary>
    [NotAuthored] public Cutter? home;
    private Action? landed;

    /// <summary>The end of the flight, as one delegate made once per half.</summary>
    public Action Landed => landed ??= Land;

    private void Land()
    {
        var next = then;
        then = null;
        next?.Invoke();
        // The half leaves at the end of this frame; no cut comes before that, so its mesh may go back now.
        meshPool?.Return(GetComponent<MeshFilter>()?.Mesh);
        meshPool = null;
        var keeper = home;
        home = null;
        if (keeper != null) keeper.PutBack(this);
        else SceneObject.Destroy();
    }
}
