using System.Collections.Concurrent;
using System.Diagnostics;

namespace Trelvik;

/// <summary>
/// Plays a <c>simulate</c> run's games side by side in this process, one thread per job. Each game is a session of
/// its own on the thread that plays it (its world, its battle, its generator), so games share nothing but the
/// pictures every battle reads. A thread takes the next game as soon as it has finished one, so a long game never
/// holds up the others.
/// </summary>
internal static class SimulateThreads
{
    // The game's deepest call chains (a frame's callbacks over a field of thousands of soldiers) fit in far less; a
    // thread gets as much room as a process's main thread has, so no game plays differently by the thread it is on.
    const int StackBytes = 8 << 20;

    /// <summary>
    /// Plays every game of <paramref name="settings"/> on <paramref name="jobs"/> threads, handing them out in
    /// <paramref name="order"/> (indexes of games), calling <paramref name="finished"/> (on the calling thread) as each
    /// game ends. Null when all went well, else what failed.
    /// </summary>
    /// <paramref name="game"/>, when given, names each game's seed and options (the ladder's games differ in both).
    public static string? Run(SimulateSettings settings, int jobs, IReadOnlyList<int> order, Action<SimulatedGame> finished,
        Func<int, (int Seed, SimulationOptions Options)>? game = null)
    {
        var results = new BlockingCollection<SimulatedGame>();
        var next = -1;
        string? failure = null;
        var threads = new List<Thread>();
        for (var j = 0; j < jobs; j++)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    int i;
                    while ((i = Interlocked.Increment(ref next)) < order.Count)
                    {
                        var k = order[i];
                        var (seed, options) = game?.Invoke(k) ?? (unchecked(settings.Seed + k), settings.Game);
                        var took = Stopwatch.StartNew();
                        var played = SimulateCommand.Play(k, seed, options);
                        results.Add(played with { Seconds = took.Elapsed.TotalSeconds });
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, $"a game failed: {e.GetType().Name}: {e.Message}", null);
                    // No more games for anyone: the run is lost, and the others finish what they hold.
                    Interlocked.Exchange(ref next, order.Count);
                }
            }, StackBytes) { IsBackground = true, Name = $"simulate {j}" };
            threads.Add(thread);
            thread.Start();
        }
        var waiter = new Thread(() =>
        {
            foreach (var t in threads) t.Join();
            results.CompleteAdding();
        }) { IsBackground = true };
        waiter.Start();
        foreach (var r in results.GetConsumingEnumerable()) finished(r);
        return failure;
    }
}
