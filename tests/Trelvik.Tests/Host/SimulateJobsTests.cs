using System.Diagnostics;
using Trelvik.Tests.EndToEnd;

namespace Trelvik.Tests.Host;

/// <summary><c>simulate --jobs</c>: games played side by side on threads report what one job reports.</summary>
public sealed class SimulateJobsTests : IDisposable
{
    // The runs keep their pictures and costs here, not in the cache of whoever runs the tests.
    readonly string _cache = Directory.CreateTempSubdirectory("trelvik-sim-cache-").FullName;

    public void Dispose() => Directory.Delete(_cache, recursive: true);

    async Task<(int Code, string[] Lines)> Simulate(params string[] args)
    {
        var psi = GameProcess.StartInfo(["simulate", .. args]);
        psi.Environment["XDG_CACHE_HOME"] = _cache;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await p.WaitForExitAsync(cancel.Token);
        Assert.True((await error).Length == 0 || p.ExitCode == 0, await error);
        return (p.ExitCode, (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>The report without what depends on the machine: the timing line and the run's jobs and wall time.</summary>
    static string[] Comparable(string[] lines) => lines
        .Where(l => !l.StartsWith("summary ", StringComparison.Ordinal))
        .Select(l => l.StartsWith("simulate ", StringComparison.Ordinal) ? l[..l.IndexOf(" jobs=", StringComparison.Ordinal)] : l)
        .ToArray();

    [Fact]
    public async Task The_same_seeds_give_the_same_games_and_summary_with_one_job_or_several()
    {
        // Seven short games on three threads: they finish out of order, and each thread plays more than one.
        string[] game = ["--games", "7", "--seed", "11", "--max-game-time", "150", "--factions", "4"];
        var (oneCode, one) = await Simulate([.. game, "--jobs", "1"]);
        var (threeCode, three) = await Simulate([.. game, "--jobs", "3"]);
        Assert.Equal(oneCode, threeCode);
        Assert.Equal(7, one.Count(l => l.StartsWith("game ", StringComparison.Ordinal)));
        Assert.Equal(Comparable(one), Comparable(three));
        Assert.Matches(@"^simulate games=7 .* jobs=3 wall_seconds=\d+\.\d\d$", three[^1]);
        Assert.Matches(@" jobs=1 wall_seconds=", one[^1]);
    }

    [Fact]
    public async Task A_run_that_knows_its_games_costs_hands_them_out_longest_first_and_reports_the_same()
    {
        string[] game = ["--games", "6", "--seed", "3", "--max-game-time", "200", "--factions", "4", "--jobs", "3"];
        var (firstCode, first) = await Simulate(game);
        var costs = File.ReadAllLines(Path.Combine(_cache, "trelvik", SimulateCosts.FileName));
        Assert.Equal(6, costs.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d+ \d+(\.\d+)?$")));
        // The pictures were drawn once and kept for later runs.
        Assert.True(File.Exists(Path.Combine(_cache, "trelvik", Trelvik.Game.ArtCache.FileName)));

        var (secondCode, second) = await Simulate(game);
        Assert.Equal(firstCode, secondCode);
        Assert.Equal(Comparable(first), Comparable(second));
    }

    [Fact]
    public async Task More_jobs_than_games_start_only_as_many_threads_as_there_are_games()
    {
        var (code, lines) = await Simulate("--games", "2", "--seed", "5", "--max-game-time", "60", "--jobs", "8");
        Assert.Equal(0, code);
        Assert.Contains(" jobs=2 ", lines[^1]);
    }
}
