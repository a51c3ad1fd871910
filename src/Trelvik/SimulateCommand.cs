using System.Diagnostics;
using System.Globalization;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik;

/// <summary>
/// <c>Trelvik simulate</c>: plays whole random-start games headless, the player's faction played by a stand-in
/// for a person that follows the computers' rules, and prints one line per game and a summary. The last line is
/// <c>simulate games=N victories=V defeats=D unfinished=U invariant_breaks=B jobs=J wall_seconds=W</c>. Exit code 0
/// when no invariant broke, 1 when one did (or a game failed, or a game asked to be recorded could not be), 2 for a
/// bad command line.
/// </summary>
/// <remarks>
/// Games run side by side on threads of this process (<see cref="SimulateThreads"/>), one session and its battle per
/// game: nothing of a battle is shared. Whatever the number of jobs, the games' lines are printed in seed order and
/// the totals are summed in that order, so the same seeds print the same report.
/// </remarks>
public static class SimulateCommand
{
    /// <summary>Plays the games <paramref name="settings"/> ask for; the exit code.</summary>
    public static int Run(SimulateSettings settings)
    {
        if (settings.Ladder) return LadderCommand.Run(settings);
        var games = settings.Games;
        var jobs = Math.Clamp(settings.Jobs ?? Environment.ProcessorCount, 1, games);
        var echo = DebugLog.Echo;
        DebugLog.Echo = false; // the game's own log lines would bury the report and the progress line
        var progress = Console.IsErrorRedirected ? null : new ProgressLine(games);
        var wall = Stopwatch.StartNew();
        var costs = SimulateCosts.Load(settings.CacheFolder, settings.Game, out var costProblem);
        if (costProblem is not null)
            Console.Error.WriteLine($"simulate: the costs of earlier games in {SafeText.Of(settings.CacheFolder)} are not used ({SafeText.Of(costProblem)}); they are written anew.");
        var totals = new Totals();
        string? failure = null;
        try
        {
            var printer = new InOrder(games, r =>
            {
                progress?.Clear();
                foreach (var line in r.Lines) Console.WriteLine(line);
                totals.Add(r);
                costs.Record(unchecked(settings.Seed + r.Index), r.Seconds);
            });
            // Here, once, before the games start: every battle reads the same pictures, drawn on all cores at once.
            WarmUp(settings);
            if (jobs == 1)
            {
                for (var k = 0; k < games; k++)
                {
                    var gameSeed = unchecked(settings.Seed + k);
                    progress?.Show(k, gameSeed, 0);
                    var took = Stopwatch.StartNew();
                    var game = Play(k, gameSeed, settings.Game, t => progress?.Show(k, gameSeed, t));
                    printer.Finished(game with { Seconds = took.Elapsed.TotalSeconds });
                }
            }
            else
            {
                // The longest games first, as far as earlier runs tell: the run ends with its last game.
                failure = SimulateThreads.Run(settings, jobs, costs.Order(settings.Seed, games), r =>
                {
                    printer.Finished(r);
                    progress?.Show(printer.Count, unchecked(settings.Seed + r.Index), 0);
                });
            }
        }
        finally
        {
            progress?.Clear();
            DebugLog.Echo = echo;
        }
        var seconds = wall.Elapsed.TotalSeconds;
        if (failure is null && costs.Save() is { } unsaved)
            Console.Error.WriteLine($"simulate: the games' costs could not be kept in {SafeText.Of(settings.CacheFolder)} ({SafeText.Of(unsaved)}).");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary mean_game_time={(totals.Games > 0 ? totals.SimSeconds / totals.Games : 0):F1} sim_seconds={totals.SimSeconds:F1} wall_seconds={seconds:F2} speedup={(seconds > 0 ? totals.SimSeconds / seconds : 0):F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulate games={totals.Games} victories={totals.Victories} defeats={totals.Defeats} unfinished={totals.Unfinished} invariant_breaks={totals.Breaks} jobs={jobs} wall_seconds={seconds:F2}"));
        if (failure is not null)
        {
            Console.Error.WriteLine($"simulate: {failure}");
            return 1;
        }
        if (totals.RecordFailures > 0)
        {
            // Each was said in its game's lines; the run as a whole did not do what it was asked.
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"simulate: {totals.RecordFailures} of {totals.Games} games could not be recorded into {SafeText.Of(settings.Game.RecordFolder)}."));
            return 1;
        }
        return totals.Breaks == 0 ? 0 : 1;
    }

    /// <summary>
    /// The pictures, read from the cache when an earlier run (or the window) left them there, else drawn on all cores
    /// before the first game needs them.
    /// </summary>
    static void WarmUp(SimulateSettings settings)
    {
        if (settings.CacheFolder is { } folder) GameArt.WarmUp(folder);
    }

    /// <summary>Plays game <paramref name="index"/> here, in this process: its report lines and totals.</summary>
    internal static SimulatedGame Play(int index, int seed, SimulationOptions options, Action<double>? progress = null)
    {
        var lines = new List<string>();
        var recordFailures = 0;
        Action<ReplayFile>? record = options.RecordFolder is { } folder
            ? file =>
            {
                var path = Path.Combine(folder, $"seed-{seed.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
                try
                {
                    Directory.CreateDirectory(folder);
                    ReplayLibrary.WriteFile(path, file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    recordFailures++;
                    lines.Add($"record failed seed={seed.ToString(CultureInfo.InvariantCulture)}: {SafeText.Of(path)} could not be written ({SafeText.Of(e.Message)})");
                }
            }
            : null;
        var report = GameSimulator.Play(seed, options, progress, line => lines.Add("invariant " + line), record);
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"game seed={report.Seed} result={report.ResultText} time={report.GameTime:F1} towers={report.TowersText} soldiers={report.SoldiersSpawned} player_soldiers={report.PlayerSoldiersSpawned} invariant_breaks={report.InvariantBreakCount} end={report.EndTime:F1} places={string.Join(",", report.Places)} seats={SeatsText(report.Seats)}"));
        return new SimulatedGame(index, report.Outcome, report.GameTime, report.InvariantBreakCount, lines) { RecordFailures = recordFailures };
    }

    /// <summary>
    /// Each seat as "SEAT:RANK:OUT:NEUTRAL/ENEMY/OWN:FIRST", seats apart by ';': the rank's number (0 for the
    /// stand-in), the time it was out and of its first attack ('-' for never), the routes it laid by target.
    /// </summary>
    internal static string SeatsText(IReadOnlyList<SeatRecord> seats) => string.Join(";", seats.Select(r => string.Create(CultureInfo.InvariantCulture,
        $"{r.Seat}:{(r.Rank is { } k ? (int)k : 0)}:{(r.OutAt is { } o ? o.ToString("F1", CultureInfo.InvariantCulture) : "-")}:{r.RoutesToNeutral}/{r.RoutesToEnemy}/{r.RoutesToOwn}:{(r.FirstAttackAt is { } a ? a.ToString("F1", CultureInfo.InvariantCulture) : "-")}")));

    sealed class Totals
    {
        public int Games, Victories, Defeats, Unfinished, Breaks, RecordFailures;
        public double SimSeconds;

        public void Add(SimulatedGame g)
        {
            Games++;
            SimSeconds += g.GameTime;
            Breaks += g.Breaks;
            RecordFailures += g.RecordFailures;
            switch (g.Outcome)
            {
                case GameOutcome.Victory: Victories++; break;
                case GameOutcome.Defeat: Defeats++; break;
                default: Unfinished++; break;
            }
        }
    }

    /// <summary>Hands on finished games in index order, holding back any that finish before an earlier one.</summary>
    sealed class InOrder(int games, Action<SimulatedGame> print)
    {
        readonly SimulatedGame?[] _done = new SimulatedGame?[games];
        int _next;

        /// <summary>Games finished so far, printed or held back.</summary>
        public int Count { get; private set; }

        public void Finished(SimulatedGame g)
        {
            _done[g.Index] = g;
            Count++;
            while (_next < _done.Length && _done[_next] is { } ready)
            {
                print(ready);
                _done[_next++] = null;
            }
        }
    }

    /// <summary>One line on standard error that rewrites itself; only used when standard error is a terminal.</summary>
    sealed class ProgressLine(int games)
    {
        const int Width = 30;
        readonly Stopwatch _since = Stopwatch.StartNew();
        int _shown;

        /// <summary>Shows <paramref name="finished"/> games done, the latest seed and how far its game has got.</summary>
        public void Show(int finished, int seed, double gameTime)
        {
            if (gameTime > 0 && _since.ElapsedMilliseconds < 100) return;
            _since.Restart();
            var filled = (int)((long)finished * Width / Math.Max(games, 1));
            var line = string.Create(CultureInfo.InvariantCulture,
                $"[{new string('#', filled)}{new string('.', Width - filled)}] {finished}/{games} games  seed {seed}  t={gameTime:F0}s");
            Console.Error.Write("\r" + line.PadRight(_shown));
            _shown = line.Length;
        }

        public void Clear()
        {
            if (_shown == 0) return;
            Console.Error.Write("\r" + new string(' ', _shown) + "\r");
            _shown = 0;
        }
    }
}

/// <summary>One finished game: where it stands in the run, its result and the lines it prints.</summary>
internal sealed record SimulatedGame(int Index, GameOutcome Outcome, double GameTime, int Breaks, IReadOnlyList<string> Lines)
{
    /// <summary>Real seconds the game took to play (0 when not measured).</summary>
    public double Seconds { get; init; }

    /// <summary>Recordings of the game that could not be written (0 or 1).</summary>
    public int RecordFailures { get; init; }
}
