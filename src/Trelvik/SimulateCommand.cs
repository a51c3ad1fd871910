using System.Diagnostics;
using System.Globalization;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik;

/// <summary>
/// <c>Trelvik simulate</c>: plays whole random-start games headless, the player's faction played by a stand-in
/// for a person that follows the computers' rules, and prints one line per game and a summary. The last line is
/// <c>simulate games=N victories=V defeats=D unfinished=U invariant_breaks=B</c>. Exit code 0 when no invariant
/// broke, 1 when one did, 2 for a bad command line.
/// </summary>
public static class SimulateCommand
{
    /// <summary>Plays the games <paramref name="settings"/> ask for; the exit code.</summary>
    public static int Run(SimulateSettings settings)
    {
        var (games, seed, options) = (settings.Games, settings.Seed, settings.Game);
        var echo = DebugLog.Echo;
        DebugLog.Echo = false; // the game's own log lines would bury the report and the progress line
        var progress = Console.IsErrorRedirected ? null : new ProgressLine(games);
        var wall = Stopwatch.StartNew();
        int victories = 0, defeats = 0, unfinished = 0, breaks = 0;
        double simSeconds = 0;
        try
        {
            for (var k = 0; k < games; k++)
            {
                var gameSeed = unchecked(seed + k);
                progress?.Show(k, gameSeed, 0);
                var report = GameSimulator.Play(gameSeed, options,
                    t => progress?.Show(k, gameSeed, t),
                    line =>
                    {
                        progress?.Clear();
                        Console.WriteLine("invariant " + line);
                    });
                progress?.Clear();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"game seed={report.Seed} result={report.ResultText} time={report.GameTime:F1} towers={report.TowersText} soldiers={report.SoldiersSpawned} player_soldiers={report.PlayerSoldiersSpawned} invariant_breaks={report.InvariantBreakCount}"));
                simSeconds += report.GameTime;
                breaks += report.InvariantBreakCount;
                switch (report.Outcome)
                {
                    case GameOutcome.Victory: victories++; break;
                    case GameOutcome.Defeat: defeats++; break;
                    default: unfinished++; break;
                }
            }
        }
        finally
        {
            progress?.Clear();
            DebugLog.Echo = echo;
        }
        var seconds = wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary mean_game_time={(games > 0 ? simSeconds / games : 0):F1} sim_seconds={simSeconds:F1} wall_seconds={seconds:F2} speedup={(seconds > 0 ? simSeconds / seconds : 0):F0}"));
        Console.WriteLine($"simulate games={games} victories={victories} defeats={defeats} unfinished={unfinished} invariant_breaks={breaks}");
        return breaks == 0 ? 0 : 1;
    }

    /// <summary>One line on standard error that rewrites itself; only used when standard error is a terminal.</summary>
    sealed class ProgressLine(int games)
    {
        const int Width = 30;
        readonly Stopwatch _since = Stopwatch.StartNew();
        int _shown;

        public void Show(int game, int seed, double gameTime)
        {
            if (gameTime > 0 && _since.ElapsedMilliseconds < 100) return;
            _since.Restart();
            var filled = (int)((long)game * Width / Math.Max(games, 1));
            var line = string.Create(CultureInfo.InvariantCulture,
                $"[{new string('#', filled)}{new string('.', Width - filled)}] {game}/{games} games  seed {seed}  t={gameTime:F0}s");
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

/// <summary>What <c>Trelvik simulate</c> is asked to play.</summary>
public sealed record SimulateSettings
{
    /// <summary>Games to play; game k uses seed <see cref="Seed"/> + k.</summary>
    public int Games { get; init; } = 10;

    public int Seed { get; init; } = 1;

    public SimulationOptions Game { get; init; } = new();
}
