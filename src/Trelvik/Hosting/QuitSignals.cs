using System.Runtime.InteropServices;

namespace Trelvik.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the window to quit the way its close button does: the frame loop ends, what the
/// player has set is saved, and the process exits with status 0. A second signal while the first is still being
/// handled ends the process at once, as if nothing listened.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    int _received;

    QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Where a signal does not exist, nothing sends it.
            }
        }
    }

    public static QuitSignals Listen() => new();

    /// <summary>The first signal received, if any.</summary>
    public PosixSignal? Received { get; private set; }

    void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // not cancelled: the system's own handling ends the process
        Received = context.Signal;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
