using System.Runtime.InteropServices;
using Trelvik.Hosting;

namespace Trelvik.Tests.Host;

/// <summary>
/// A quit asked by signal: later signals neither undo nor hurry it, and a quit that outlasts its bound is ended
/// with 128 plus the first signal's number, once.
/// </summary>
public sealed class QuitSignalsTests
{
    [Fact]
    public void Later_signals_change_nothing_and_a_finished_quit_is_never_ended()
    {
        var ended = new List<int>();
        using var signals = new QuitSignals(TimeSpan.FromSeconds(1), code => { lock (ended) ended.Add(code); });
        signals.Take(PosixSignal.SIGTERM);
        signals.Take(PosixSignal.SIGTERM);
        signals.Take(PosixSignal.SIGHUP);
        Assert.Equal(PosixSignal.SIGTERM, signals.Received);
        signals.Finished();
        // Past the bound: the clock was stopped.
        Thread.Sleep(1500);
        lock (ended) Assert.Empty(ended);
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGHUP, 129)]
    public void A_quit_that_outlasts_its_bound_is_ended_with_the_first_signals_status(PosixSignal first, int status)
    {
        using var done = new ManualResetEventSlim();
        var ended = new List<int>();
        using var signals = new QuitSignals(TimeSpan.FromMilliseconds(50), code =>
        {
            lock (ended) ended.Add(code);
            done.Set();
        });
        signals.Take(first);
        signals.Take(PosixSignal.SIGTERM);
        Assert.True(done.Wait(TimeSpan.FromSeconds(20)), "the quit was never ended");
        Thread.Sleep(200);
        lock (ended) Assert.Equal([status], ended);
    }
}
