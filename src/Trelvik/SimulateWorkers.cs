using System.Diagnostics;
using System.Globalization;
using Trelvik.Game;

namespace Trelvik;

/// <summary>
/// Plays a <c>simulate</c> run's games in worker processes, one per job, each a copy of this program started as
/// <c>Trelvik simulate --worker</c> with the run's game options. The parent hands each worker one game at a time on
/// its standard input ("INDEX SEED"), so a long game never holds up the others; the worker answers on its standard
/// output with the game's lines ("line TEXT") and then "done INDEX OUTCOME GAME_TIME BREAKS", the time written so
/// that it reads back to the same double. A worker's own messages go to the shared standard error.
/// </summary>
internal static class SimulateWorkers
{
    /// <summary>
    /// Plays every game of <paramref name="settings"/> on <paramref name="jobs"/> workers, handing them out in
    /// <paramref name="order"/> (indexes of games), calling <paramref name="finished"/> (on the calling thread) as each
    /// game ends. Null when all went well, else what failed.
    /// </summary>
    public static string? Run(SimulateSettings settings, int jobs, IReadOnlyList<int> order, Action<SimulatedGame> finished,
        Func<int, string>? request = null)
    {
        var results = new System.Collections.Concurrent.BlockingCollection<SimulatedGame>();
        var next = -1;
        string? failure = null;
        var threads = new List<Thread>();
        for (var j = 0; j < jobs; j++)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    Drive(settings, () => Interlocked.Increment(ref next) is var i && i < order.Count ? order[i] : settings.Games, results.Add, request);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e.Message, null);
                    // No more games for anyone: the run is lost, and the others finish what they hold.
                    Interlocked.Exchange(ref next, settings.Games);
                }
            }) { IsBackground = true, Name = $"simulate worker {j}" };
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

    /// <summary>Starts one worker and feeds it games (from <paramref name="take"/>) until none are left.</summary>
    static void Drive(SimulateSettings settings, Func<int> take, Action<SimulatedGame> done, Func<int, string>? request)
    {
        using var process = Start(settings);
        try
        {
            int k;
            while ((k = take()) < settings.Games)
            {
                var seed = unchecked(settings.Seed + k);
                process.StandardInput.WriteLine(request?.Invoke(k) ?? string.Create(CultureInfo.InvariantCulture, $"{k} {seed}"));
                process.StandardInput.Flush();
                var took = Stopwatch.StartNew();
                done(ReadGame(process, k, seed) with { Seconds = took.Elapsed.TotalSeconds });
            }
            process.StandardInput.Close();
            if (!process.WaitForExit(10_000)) process.Kill();
        }
        catch
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            throw;
        }
    }

    static SimulatedGame ReadGame(Process process, int index, int seed)
    {
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("line ", StringComparison.Ordinal)) lines.Add(line[5..]);
            else if (line.StartsWith("done ", StringComparison.Ordinal))
            {
                var f = line.Split(' ');
                if (f.Length == 5 && int.TryParse(f[1], CultureInfo.InvariantCulture, out var i) && i == index
                    && Enum.TryParse<GameOutcome>(f[2], out var outcome)
                    && double.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var time)
                    && int.TryParse(f[4], CultureInfo.InvariantCulture, out var breaks))
                    return new SimulatedGame(index, outcome, time, breaks, lines);
                throw new InvalidOperationException($"a worker answered the game of seed {seed} with '{line}'.");
            }
        }
        process.WaitForExit(5_000);
        var code = process.HasExited ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none yet";
        throw new InvalidOperationException($"a worker process ended (exit code {code}) while playing the game of seed {seed}.");
    }

    static Process Start(SimulateSettings settings)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run as an app host (Trelvik) or through the dotnet host (dotnet Trelvik.dll): start the copy the same way.
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell which program to start for the workers.");
        start.FileName = host;
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(SimulateWorkers).Assembly.Location);
        foreach (var a in WorkerArguments(settings)) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start a worker process.");
    }

    /// <summary>The command line of a worker: the run's game options, nothing of the run's own shape.</summary>
    internal static IReadOnlyList<string> WorkerArguments(SimulateSettings settings)
    {
        var g = settings.Game;
        var args = new List<string> { "simulate", "--worker", "--factions", Text(g.Factions), "--neutrals", Text(g.Neutrals),
            "--max-game-time", g.MaxGameTime.ToString("R", CultureInfo.InvariantCulture) };
        if (g.Obstacles is { } o) args.AddRange(["--obstacles", Text(o)]);
        args.AddRange(["--rank", g.ComputerRank.ToString()]);
        if (g.SeatRanks.Count > 0) args.AddRange(["--seat-rank", string.Join(",", g.SeatRanks.Select(x => $"{Text(x.Seat)}={x.Rank}"))]);
        if (g.Difficulty is { } d) args.AddRange(["--difficulty", d.ToString("R", CultureInfo.InvariantCulture)]);
        if (g.RecordFolder is { } folder) args.AddRange(["--record", folder]);
        return args;
    }

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A ladder game's request: its factions and every seat's rank (see <see cref="LadderCommand"/>).</summary>
    internal static string LadderRequest(int index, int seed, int factions, IReadOnlyList<Rank> seats) =>
        string.Create(CultureInfo.InvariantCulture, $"{index} {seed} {factions} {string.Join(",", seats.Select((r, i) => $"{i + 1}={r}"))}");

    static bool LadderGame(string factions, string seats, ref SimulationOptions options)
    {
        if (!int.TryParse(factions, CultureInfo.InvariantCulture, out var f) || f < 2 || f > 6) return false;
        if (!CommandLine.GameCommandLine.TryParseSeatRanks(seats, out var ranks)) return false;
        options = options with { Factions = f, SeatRanks = [.. ranks] };
        return true;
    }

    /// <summary>The worker's side: plays each game it is handed until its input ends. Exit code 0.</summary>
    public static int Serve(SimulateSettings settings, TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } request)
        {
            var f = request.Split(' ');
            var options = settings.Game;
            if (f.Length is not (2 or 4) || !int.TryParse(f[0], CultureInfo.InvariantCulture, out var index) || !int.TryParse(f[1], CultureInfo.InvariantCulture, out var seed)
                || (f.Length == 4 && !LadderGame(f[2], f[3], ref options)))
            {
                Console.Error.WriteLine($"simulate --worker: expected 'INDEX SEED [FACTIONS SEAT=RANK,…]', not '{request[..Math.Min(request.Length, 80)]}'.");
                return 2;
            }
            var game = SimulateCommand.Play(index, seed, options);
            foreach (var line in game.Lines) output.WriteLine("line " + line);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done {index} {game.Outcome} {game.GameTime:R} {game.Breaks}"));
            output.Flush();
        }
        return 0;
    }
}
