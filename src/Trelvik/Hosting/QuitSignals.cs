using System.Runtime.InteropServices;

namespace Trelvik.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the window to quit the way its close button does: the frame loop ends, what the
/// player has set is saved, and the process exits with status 0. Every later signal is taken as well and changes
/// nothing (GNU timeout sends one to the program and another to its group, a desktop may send TERM and then HUP):
/// the quit they asked for is already under way, and ending the process there would lose what it saves. What
/// bounds the quit is time instead: a game that has not ended <see cref="Bound"/> after the first signal (a save
/// stuck on a dead disk, a frame that never ends) is ended then, with 128 plus the signal's number, as the signal
/// unanswered would have ended it.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    /// <summary>How long an orderly quit may take from the first signal: its waits for the last saves add up to 7 s.</summary>
    public static readonly TimeSpan DefaultBound = TimeSpan.FromSeconds(15);

    readonly List<PosixSignalRegistration> _registrations = new();
    readonly Action<int> _end;
    readonly object _lock = new();
    Timer? _deadline;
    bool _finished;

    /// <summary>
    /// Signals taken by <see cref="Take"/> only (tests); <paramref name="end"/> ends the process with the status it
    /// is given when the quit outlasts <paramref name="bound"/>.
    /// </summary>
    internal QuitSignals(TimeSpan bound, Action<int> end)
    {
        Bound = bound;
        _end = end;
    }

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals(DefaultBound, static code => Environment.Exit(code));
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    signals.Take(context.Signal);
                    context.Cancel = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Where a signal does not exist, nothing sends it.
            }
        }
        return signals;
    }

    public TimeSpan Bound { get; }

    /// <summary>The first signal received, if any.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>A signal has come: the first asks to quit and starts the quit's clock, later ones change nothing.</summary>
    internal void Take(PosixSignal signal)
    {
        lock (_lock)
        {
            if (Received is not null || _finished) return;
            Received = signal;
            var code = 128 + Number(signal);
            _deadline = new Timer(_ => OutOfTime(signal, code), null, Bound, Timeout.InfiniteTimeSpan);
        }
    }

    void OutOfTime(PosixSignal signal, int code)
    {
        lock (_lock)
        {
            if (_finished) return;
        }
        Console.Error.WriteLine($"Trelvik did not finish quitting within {Bound.TotalSeconds:0} s of {signal}; it ends now, and what was not saved by then is lost.");
        _end(code);
    }

    /// <summary>The quit is done (the process is about to end by itself): the clock stops.</summary>
    public void Finished()
    {
        lock (_lock)
        {
            _finished = true;
            _deadline?.Dispose();
            _deadline = null;
        }
    }

    /// <summary>The signal's number on Linux and the other Unix systems alike.</summary>
    static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => 15,
    };

    /// <summary>
    /// Stops listening. Called last of all, when nothing is left to save: from then on a signal ends the process at
    /// once, as if nothing listened.
    /// </summary>
    public void Dispose()
    {
        Finished();
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
