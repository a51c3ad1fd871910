using System.Diagnostics;
using System.Globalization;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik;

/// <summary>
/// <c>Trelvik simulate --ladder</c>: plays the five ranks against each other and rates them. On every map (seed S,
/// S+1, …) each pair of ranks plays 1 against 1 twice, seats swapped, and one six-side game seats the ranks in turn
/// (the rotation moves on by one each map). Every game's order of finish gives one win for the better of each pair of
/// seats with different ranks (a six-side game's pairs count 1/(seats − 1) each, so that it weighs like a few
/// games, not fifteen). Bradley–Terry strengths on an Elo scale (Standard at 1500) with a 95 % interval from 200
/// resamplings of the maps (with replacement), one line per rank with its profile, the win rates by pair, and a plot.
/// The same seed gives the same table.
/// </summary>
internal static class LadderCommand
{
    const int Resamples = 200;

    sealed record LadderGame(int Index, int Map, int Seed, int Factions, Rank[] Seats);

    internal sealed record Finish(IReadOnlyList<int> Places, IReadOnlyList<SeatLine> Seats, double End);

    /// <summary>One seat of a finished game as its line tells it.</summary>
    internal sealed record SeatLine(int Seat, double? OutAt, int Neutral, int Enemy, int Own, double? FirstAttack);

    public static int Run(SimulateSettings settings)
    {
        var wall = Stopwatch.StartNew();
        var ranks = Ranks.Playable.ToArray();
        var games = Plan(settings.Seed, settings.Games, ranks);
        var run = settings with { Games = games.Count, Game = settings.Game with { PlayerStandIn = true } };
        var jobs = Math.Clamp(settings.Jobs ?? Environment.ProcessorCount, 1, games.Count);
        var echo = DebugLog.Echo;
        DebugLog.Echo = false;
        var results = new Finish?[games.Count];
        var breaks = 0;
        string? failure = null;
        void Done(SimulatedGame g)
        {
            breaks += g.Breaks;
            foreach (var line in g.Lines)
                if (line.StartsWith("game ", StringComparison.Ordinal)) results[g.Index] = ParseGame(line);
                else Console.WriteLine(line); // invariant breaks, failed recordings
        }
        try
        {
            if (settings.CacheFolder is { } folder) GameArt.WarmUp(folder);
            if (jobs == 1)
            {
                foreach (var g in games) Done(SimulateCommand.Play(g.Index, g.Seed, Options(run.Game, g)));
            }
            else
            {
                // The six-side games are the longest: they go first.
                var order = games.OrderByDescending(g => g.Factions).ThenBy(g => g.Index).Select(g => g.Index).ToList();
                failure = SimulateThreads.Run(run, jobs, order, Done, k => (games[k].Seed, Options(run.Game, games[k])));
            }
        }
        finally
        {
            DebugLog.Echo = echo;
        }
        if (failure is not null)
        {
            Console.Error.WriteLine($"simulate --ladder: {failure}");
            return 1;
        }

        var table = Rate(games, results, ranks, settings.Seed);
        foreach (var line in table.Lines) Console.WriteLine(line);
        var plotProblem = LadderPlot.Write(settings.PlotFile, ranks, table);
        if (plotProblem is not null) Console.Error.WriteLine($"simulate --ladder: {plotProblem}");
        else Console.WriteLine($"plot {Path.GetFullPath(settings.PlotFile)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ladder maps={settings.Games} games={games.Count} invariant_breaks={breaks} jobs={jobs} wall_seconds={wall.Elapsed.TotalSeconds:F1}"));
        return breaks == 0 && plotProblem is null ? 0 : 1;
    }

    static SimulationOptions Options(SimulationOptions game, LadderGame g) =>
        game with { Factions = g.Factions, SeatRanks = [.. g.Seats.Select((r, i) => (i + 1, r))] };

    static List<LadderGame> Plan(int seed, int maps, Rank[] ranks)
    {
        var games = new List<LadderGame>();
        for (var m = 0; m < maps; m++)
        {
            var s = unchecked(seed + m);
            for (var a = 0; a < ranks.Length; a++)
                for (var b = a + 1; b < ranks.Length; b++)
                {
                    games.Add(new LadderGame(games.Count, m, s, 2, [ranks[a], ranks[b]]));
                    games.Add(new LadderGame(games.Count, m, s, 2, [ranks[b], ranks[a]]));
                }
            var six = new Rank[6];
            for (var k = 0; k < 6; k++) six[k] = ranks[(m + k) % ranks.Length];
            games.Add(new LadderGame(games.Count, m, s, 6, six));
        }
        return games;
    }

    /// <summary>Reads the places, the seats and the end time back from a game's line.</summary>
    internal static Finish? ParseGame(string line)
    {
        string? places = null, seats = null, end = null;
        foreach (var f in line.Split(' '))
        {
            if (f.StartsWith("places=", StringComparison.Ordinal)) places = f[7..];
            else if (f.StartsWith("seats=", StringComparison.Ordinal)) seats = f[6..];
            else if (f.StartsWith("end=", StringComparison.Ordinal)) end = f[4..];
        }
        if (places is null || seats is null || end is null) return null;
        var p = places.Length == 0 ? new List<int>() : places.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToList();
        var s = new List<SeatLine>();
        foreach (var part in seats.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var q = part.Split(':');
            var routes = q[3].Split('/');
            s.Add(new SeatLine(int.Parse(q[0], CultureInfo.InvariantCulture), Time(q[2]),
                int.Parse(routes[0], CultureInfo.InvariantCulture), int.Parse(routes[1], CultureInfo.InvariantCulture),
                int.Parse(routes[2], CultureInfo.InvariantCulture), Time(q[4])));
        }
        return new Finish(p, s, double.Parse(end, CultureInfo.InvariantCulture));
    }

    static double? Time(string t) => t == "-" ? null : double.Parse(t, CultureInfo.InvariantCulture);

    /// <summary>The ladder's numbers: ratings with intervals, win rates by pair, profiles, and the printed lines.</summary>
    internal sealed record Table(double[] Rating, double[] Low, double[] High, double[,] PairWinRate, int[,] PairGames, List<string> Lines);

    static Table Rate(List<LadderGame> games, Finish?[] results, Rank[] ranks, int seed)
    {
        var r = ranks.Length;
        int Of(Rank k) => Array.IndexOf(ranks, k);
        var maps = games.Max(g => g.Map) + 1;
        // Wins by map: wins[m][a, b] = weight of a finishing ahead of b on map m.
        var wins = new double[maps][,];
        for (var m = 0; m < maps; m++) wins[m] = new double[r, r];
        var pairWins = new double[r, r];
        var pairGames = new int[r, r];
        var firstAttack = Enumerable.Range(0, r).Select(_ => new List<double>()).ToArray();
        var neutral = new long[r];
        var enemy = new long[r];
        var own = new long[r];
        var minutes = new double[r];
        var duelWins = new int[r];
        var duels = new int[r];
        var unfinishedDuels = 0;
        var duelTimes = new List<double>();
        foreach (var g in games)
        {
            if (results[g.Index] is not { } f) continue;
            var seats = f.Places.Where(s => s >= 1 && s <= g.Seats.Length).ToList();
            var weight = seats.Count > 2 ? 1.0 / (seats.Count - 1) : 1.0;
            for (var x = 0; x < seats.Count; x++)
                for (var y = x + 1; y < seats.Count; y++)
                {
                    var a = Of(g.Seats[seats[x] - 1]);
                    var b = Of(g.Seats[seats[y] - 1]);
                    if (a == b) continue;
                    wins[g.Map][a, b] += weight;
                }
            if (g.Factions == 2 && seats.Count == 2)
            {
                var a = Of(g.Seats[seats[0] - 1]);
                var b = Of(g.Seats[seats[1] - 1]);
                pairWins[a, b]++;
                pairGames[a, b]++;
                pairGames[b, a]++;
                duelWins[a]++;
                duels[a]++;
                duels[b]++;
                duelTimes.Add(f.End);
                if (f.Seats.Count(s => s.OutAt is null) > 1) unfinishedDuels++;
            }
            foreach (var s in f.Seats)
            {
                if (s.Seat < 1 || s.Seat > g.Seats.Length) continue;
                var k = Of(g.Seats[s.Seat - 1]);
                if (s.FirstAttack is { } t) firstAttack[k].Add(t);
                neutral[k] += s.Neutral;
                enemy[k] += s.Enemy;
                own[k] += s.Own;
                minutes[k] += (s.OutAt ?? f.End) / 60;
            }
        }

        // Each fit has its ranks' mean at 0; one shift, from the fit on every map, puts Standard at 1500 in all of them,
        // so Standard has an interval of its own like every other rank.
        var centred = Fit(Sum(wins, Enumerable.Range(0, maps)), r);
        var shift = 1500 - centred[Of(Rank.Standard)];
        var rating = centred.Select(x => x + shift).ToArray();
        var samples = Enumerable.Range(0, r).Select(_ => new List<double>()).ToArray();
        var random = new GameRandom(seed);
        for (var b = 0; b < Resamples; b++)
        {
            var pick = Enumerable.Range(0, maps).Select(_ => random.Range(0, maps)).ToList();
            var e = Fit(Sum(wins, pick), r);
            for (var k = 0; k < r; k++) samples[k].Add(e[k] + shift);
        }
        var low = new double[r];
        var high = new double[r];
        for (var k = 0; k < r; k++)
        {
            samples[k].Sort();
            low[k] = samples[k][(int)(0.025 * (Resamples - 1))];
            high[k] = samples[k][(int)Math.Ceiling(0.975 * (Resamples - 1))];
        }

        var rate = new double[r, r];
        var lines = new List<string>();
        for (var k = 0; k < r; k++)
        {
            var routes = Math.Max(1, neutral[k] + enemy[k] + own[k]);
            var fa = firstAttack[k].Count == 0 ? double.NaN : Median(firstAttack[k]);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"rank {(int)ranks[k]} name={ranks[k]} rating={rating[k]:F0} low={low[k]:F0} high={high[k]:F0} first_attack={fa:F0}s neutral={100.0 * neutral[k] / routes:F0}% enemy={100.0 * enemy[k] / routes:F0}% own={100.0 * own[k] / routes:F0}% routes_per_minute={(neutral[k] + enemy[k] + own[k]) / Math.Max(minutes[k], 1e-9):F1} win_rate={100.0 * duelWins[k] / Math.Max(1, duels[k]):F0}%"));
        }
        for (var a = 0; a < r; a++)
            for (var b = 0; b < r; b++)
                rate[a, b] = pairGames[a, b] == 0 ? double.NaN : pairWins[a, b] / pairGames[a, b];
        for (var a = 0; a < r; a++)
            for (var b = a + 1; b < r; b++)
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"pair {ranks[b]}-{ranks[a]} games={pairGames[a, b]} wins={100 * rate[b, a]:F1}%"));
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"duels games={duelTimes.Count} median_time={(duelTimes.Count > 0 ? Median(duelTimes) : 0):F0}s at_time_cap={unfinishedDuels}"));
        return new Table(rating, low, high, rate, pairGames, lines);
    }

    static double[,] Sum(double[][,] wins, IEnumerable<int> maps)
    {
        var r = wins[0].GetLength(0);
        var w = new double[r, r];
        foreach (var m in maps)
            for (var a = 0; a < r; a++)
                for (var b = 0; b < r; b++)
                    w[a, b] += wins[m][a, b];
        return w;
    }

    /// <summary>
    /// Bradley–Terry strengths by the usual fixed-point iteration, with half a win each way for every pair so that a
    /// rank that wins every game still gets a finite rating; on an Elo scale, the ranks' mean at 0.
    /// </summary>
    internal static double[] Fit(double[,] wins, int r)
    {
        var p = Enumerable.Repeat(1.0, r).ToArray();
        for (var iter = 0; iter < 500; iter++)
        {
            var next = new double[r];
            for (var i = 0; i < r; i++)
            {
                double w = 0, d = 0;
                for (var j = 0; j < r; j++)
                {
                    if (j == i) continue;
                    var wij = wins[i, j] + 0.5;
                    var n = wins[i, j] + wins[j, i] + 1;
                    w += wij;
                    d += n / (p[i] + p[j]);
                }
                next[i] = w / d;
            }
            var g = Math.Exp(next.Average(Math.Log));
            for (var i = 0; i < r; i++) p[i] = next[i] / g;
        }
        var elo = p.Select(x => 400 * Math.Log10(x)).ToArray();
        var mean = elo.Average();
        return elo.Select(x => x - mean).ToArray();
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
