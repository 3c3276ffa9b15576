using System.Runtime.InteropServices;
using Skyfowl.Engine;

namespace Skyfowl.App;

/// <summary>
/// SIGTERM, SIGHUP (a log-out, a closed terminal, <c>kill</c>) and Ctrl+C close the game as its window would:
/// the running frame loop stops, the quit hooks run and the preferences are saved, and the exit code is 0.
/// A second signal while that is under way ends the process at once, and so does one before a world is
/// attached (nothing is played yet) or in a run that attaches none (the benchmark).
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly Lock gate = new();
    private World? world;
    private bool received;

    private QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Debug($"Signal {signal} cannot be handled here ({e.Message})");
            }
        }
    }

    public static QuitSignals Listen() => new();

    /// <summary>The world the signals end from now on.</summary>
    public void Attach(World target)
    {
        lock (gate) world = target;
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (gate)
        {
            // A second signal is someone insisting: let it end the process the usual way.
            if (received || world is null) return;
            received = true;
            context.Cancel = true;
            Log.Info($"Received {context.Signal}: closing as the window would (quit hooks, then the preferences saved)");
            world.App.Quit();
        }
    }
}
