using Corvel;
using Platform.Scene;

namespace Tessaro;

/// <summary>A cut half on its way out of sight: at the end of its flight it runs the cutter's callback and goes.</summary>
public sealed class FlyingHalf : Base
{
    /// <summary>What runs when the flight ends, before the half is destroyed.</summary>
    [NotAuthored] public Action? then;
    private Action? landed;

    /// <summary>The end of the flight, as one delegate made once per half.</summary>
    public Action Landed => landed ??= Land;

    private void Land()
    {
        var next = then;
        then = null;
        next?.Invoke();
        SceneObject.Destroy();
    }
}
