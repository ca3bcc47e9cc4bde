using System.Runtime.InteropServices;
using Quarnel.Engine;

namespace Quarnel;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the game the way closing its window does: the main thread is asked to quit,
/// so the game saves, the embedded server stops and the process exits with 0. A second signal while the first is
/// still being handled ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly SynchronizationContext mainThread;
    private int received;

    private QuitSignals(SynchronizationContext mainThread) => this.mainThread = mainThread;

    /// <summary>Whether a quit signal arrived.</summary>
    public bool Received => Volatile.Read(ref received) > 0;

    /// <summary>Call on the main thread once the host exists.</summary>
    public static QuitSignals Install()
    {
        var signals = new QuitSignals(SynchronizationContext.Current ?? throw new InvalidOperationException("no main-thread context"));
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1)
        {
            return; // the default handling ends the process
        }
        context.Cancel = true;
        mainThread.Post(_ =>
        {
            Debug.Log($"Quarnel: {context.Signal} received; saving and quitting.");
            Application.Quit();
        }, null);
    }

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
        registrations.Clear();
    }
}
