using Platform.Scene;

namespace Platform.UI;

/// <summary>Feeds the event system from the pointer (mouse or touch); authored beside the <see cref="EventSystem"/>.</summary>
public sealed class StandaloneInput : Behaviour { }
