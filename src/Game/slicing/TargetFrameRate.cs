using Platform.Scene;

namespace Tessaro;

/// <summary>Fixes the application's frame rate for the scene.</summary>
public sealed class TargetFrameRate : Behaviour
{
    public int targetFrameRate = 60;

    protected override void OnCreate() => Engine.Clock.TargetFrameRate = targetFrameRate;
}
