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
    const string Usage =
        "usage: Trelvik simulate [--games N] [--seed S] [--factions F] [--neutrals N] [--obstacles O] [--max-game-time SECONDS]\n" +
        "  --games N           games to play (default 10); game k uses seed S+k\n" +
        "  --seed S            seed of the first game (default 1)\n" +
        "  --factions F        the player plus computers, 1 to 6 (default 6)\n" +
        "  --neutrals N        neutral towers, 0 to 60 (default 15)\n" +
        "  --obstacles O       obstacles, 0 to 60 (default: 5 to 14 at random)\n" +
        "  --max-game-time S   game seconds after which a game counts as unfinished (default 3600)";

    /// <summary>Runs the command; <paramref name="args"/> are the words after <c>simulate</c>.</summary>
    public static int Run(string[] args)
    {
        if (!TryParse(args, out var games, out var seed, out var options, out var error))
        {
            if (error is not null) Console.Error.WriteLine($"simulate: {error}");
            Console.Error.WriteLine(Usage);
            return error is null ? 0 : 2;
        }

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

    /// <summary>Reads the options; false with a message for bad input, false without one for --help.</summary>
    internal static bool TryParse(string[] args, out int games, out int seed, out SimulationOptions options, out string? error)
    {
        games = 10;
        seed = 1;
        int factions = 6, neutrals = 15;
        int? obstacles = null;
        double maxTime = 3600;
        options = new SimulationOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "-h" or "--help") return false;
            var eq = a.IndexOf('=');
            string name, value;
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = a[..eq];
                value = a[(eq + 1)..];
            }
            else
            {
                name = a;
                if (i + 1 >= args.Length)
                {
                    error = a.StartsWith("--", StringComparison.Ordinal) ? $"{a} needs a value" : $"unknown argument '{a}'";
                    return false;
                }
                value = args[++i];
            }
            var ok = name switch
            {
                "--games" => Int(value, 1, 1_000_000, ref games),
                "--seed" => Int(value, int.MinValue, int.MaxValue, ref seed),
                "--factions" => Int(value, 1, 6, ref factions),
                "--neutrals" => Int(value, 0, 60, ref neutrals),
                "--obstacles" => NullableInt(value, 0, 60, ref obstacles),
                "--max-game-time" => Seconds(value, ref maxTime),
                _ => (bool?)null,
            };
            if (ok is null)
            {
                error = $"unknown option '{name}'";
                return false;
            }
            if (ok == false)
            {
                error = $"{name} does not take '{value}'" + name switch
                {
                    "--games" => " (a whole number from 1)",
                    "--seed" => " (a whole number)",
                    "--factions" => " (1 to 6)",
                    "--neutrals" or "--obstacles" => " (0 to 60)",
                    _ => " (game seconds above 0)",
                };
                return false;
            }
        }
        options = new SimulationOptions { Factions = factions, Neutrals = neutrals, Obstacles = obstacles, MaxGameTime = maxTime };
        return true;
    }

    static bool Int(string s, int min, int max, ref int target)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max) return false;
        target = v;
        return true;
    }

    static bool NullableInt(string s, int min, int max, ref int? target)
    {
        var v = 0;
        if (!Int(s, min, max, ref v)) return false;
        target = v;
        return true;
    }

    static bool Seconds(string s, ref double target)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v <= 0 || v > 1e7) return false;
        target = v;
        return true;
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
