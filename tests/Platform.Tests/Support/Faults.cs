using Platform.Scene;

namespace Platform.Tests.Support;

/// <summary>
/// The engine logs a fault of game code and goes on, as the shipped game must; a test world that saw one fails
/// when it closes, so a test never passes over a thrown error unless it asked for it.
/// </summary>
internal static class Faults
{
    public static void ThrowIfAny(Engine engine, int expected = 0)
    {
        if (engine.FaultCount == expected) return;
        throw new InvalidOperationException(
            $"game code failed {engine.FaultCount} time(s) where {expected} were expected; the last: {engine.LastFault}", engine.LastFault);
    }
}
