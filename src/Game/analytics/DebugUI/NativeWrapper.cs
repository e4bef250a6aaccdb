namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>The iOS tracking-permission bridge; the Android build has nothing to wrap.</summary>
public sealed class NativeWrapper
{
}
