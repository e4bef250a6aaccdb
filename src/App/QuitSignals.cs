using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, a service manager, Ctrl+C, a closed terminal) ask the game to quit as the
/// player would: the runners see <see cref="Received"/> at the next frame and stop, so the final save and the
/// closing log line happen and the exit code is 0. A second signal of the same run is not held back, so a game that
/// cannot get to its next frame can still be stopped by asking again.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static volatile string? received;
    private readonly List<PosixSignalRegistration> registrations = new();

    private QuitSignals()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return;
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (received != null) return;
                received = name;
                context.Cancel = true;
            }));
        }
    }

    /// <summary>The signal that asked the game to quit, or null.</summary>
    public static string? Received => received;

    /// <summary>Starts listening for the rest of the run.</summary>
    public static QuitSignals Listen()
    {
        received = null;
        return new QuitSignals();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
