using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Marks the object that routes pointer input to UI elements. The UI delivers pointer notifications only while an
/// active, enabled event system is in the scene, as an authored scene carries one beside its canvases.
/// </summary>
public sealed class EventSystem : Behaviour
{
    protected internal override void Attached() => Engine.Tracked<EventSystem>().Add(this);
    protected internal override void Detached() => Engine.Tracked<EventSystem>().Remove(this);
}
