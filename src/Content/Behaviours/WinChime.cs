using Platform.Scene;

namespace Content.Behaviours;

/// <summary>Plays the options panel's success sound each time the win panel it sits on is shown.</summary>
public sealed class WinChime : Behaviour
{
    protected override void OnEnable() => OptionManager.instance?.OnSuccess();
}
