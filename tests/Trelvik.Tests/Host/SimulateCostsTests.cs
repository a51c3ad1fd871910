/*
 * Checks the store of game costs through its file: costs are recorded, saved, and read back by a
 * fresh instance from the same folder. xUnit builds a new object of this class for each test case,
 * so each starts with an empty folder, which Dispose removes. The Load helper insists that reading
 * raised no problem; the damaged-file test calls SimulateCosts.Load itself because there a problem
 * is expected.
 */
using System.Diagnostics;
using Trelvik.Game;

namespace Trelvik.Tests.Host;

/// <summary>What simulate keeps of its games' costs to hand the longest out first.</summary>
public sealed class SimulateCostsTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("trelvik-costs-").FullName;
    readonly SimulationOptions _game = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string FilePath => Path.Combine(_folder, SimulateCosts.FileName);

    /// <summary>
    /// A first call finds no file in the folder, so this also pins down that a missing file is no
    /// problem. Without an argument the default options are used.
    /// </summary>
    SimulateCosts Load(SimulationOptions? game = null)
    {
        var costs = SimulateCosts.Load(_folder, game ?? _game, out var problem);
        Assert.Null(problem);
        return costs;
    }

    [Theory]
    // Nothing known: seed order.
    [InlineData(new int[0], new double[0], new[] { 0, 1, 2, 3, 4 })]
    // Known ones by cost, longest first; a seed never played counts as the mean of the known (here 2) and ties keep
    // seed order, so the one long game goes first and the short known ones last.
    [InlineData(new[] { 13, 10, 11 }, new[] { 5.0, 0.5, 0.5 }, new[] { 3, 2, 4, 0, 1 })]
    [InlineData(new[] { 10, 11, 12, 13, 14 }, new[] { 1.0, 3.0, 1.0, 3.0, 2.0 }, new[] { 1, 3, 4, 0, 2 })]
    public void Games_are_handed_out_longest_first_as_far_as_earlier_runs_tell(int[] seeds, double[] seconds, int[] order)
    {
        var costs = Load();
        for (var i = 0; i < seeds.Length; i++) costs.Record(seeds[i], seconds[i]);
        // Order takes the first seed and a count, and answers with offsets, not seeds: for seeds
        // 10 to 14, seed 13 appears as 3.
        Assert.Equal(order, costs.Order(10, 5));
    }

    [Fact]
    public void Costs_are_kept_per_set_of_game_options_and_read_back()
    {
        var costs = Load();
        costs.Record(56, 6.8);
        // A negative seed and a fraction below one must survive being written as text.
        costs.Record(-3, 0.25);
        Assert.Null(costs.Save());
        // Loaded from the same folder after the first save, so this instance's own save must carry
        // along the costs of the other options; the reads below check both sets.
        var other = Load(_game with { Factions = 4 });
        Assert.Null(other.Seconds(56));
        other.Record(56, 1.5);
        Assert.Null(other.Save());

        var again = Load();
        Assert.Equal(6.8, again.Seconds(56));
        Assert.Equal(0.25, again.Seconds(-3));
        Assert.Equal(1.5, Load(_game with { Factions = 4 }).Seconds(56));
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_seeds_played_most_recently_are_kept()
    {
        var costs = Load();
        // Records seeds 0 to MaxSeeds + 4, five too many. Once seed 0 is renewed, the five oldest
        // are 1 to 5, so 5 is gone and 6 is the oldest one kept.
        for (var seed = 0; seed < SimulateCosts.MaxSeeds + 5; seed++) costs.Record(seed, 1);
        costs.Record(0, 2); // played again: now among the latest
        Assert.Null(costs.Save());
        var again = Load();
        Assert.Equal(2, again.Seconds(0));
        Assert.Null(again.Seconds(5));
        Assert.Equal(1, again.Seconds(6));
        Assert.Equal(1, again.Seconds(SimulateCosts.MaxSeeds + 4));
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "not a file of simulate's costs" },
        { "junk", "not a file of simulate's costs" },
        { "newer", "of format 2" },
        { "bad line", "line 3" },
        { "no options", "line 2" },
        { "negative", "line 3" },
        { "folder", "" },
        { "too long", "" },
        { "pipe", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_not_used_and_written_anew(string damage, string said)
    {
        var path = FilePath;
        switch (damage)
        {
            case "empty": File.WriteAllText(path, ""); break;
            case "junk": File.WriteAllBytes(path, [0x1f, 0x8b, 0, 1, 2, 3]); break;
            case "newer": File.WriteAllText(path, "trelvik-simulate-costs 2\n"); break;
            case "bad line": File.WriteAllText(path, $"trelvik-simulate-costs 1\noptions {SimulateCosts.OptionsText(_game)}\n56 lots\n"); break;
            case "no options": File.WriteAllText(path, "trelvik-simulate-costs 1\n56 6.8\n"); break;
            case "negative": File.WriteAllText(path, $"trelvik-simulate-costs 1\noptions {SimulateCosts.OptionsText(_game)}\n56 -1\n"); break;
            case "folder": Directory.CreateDirectory(path); break;
            // 5 << 20 is 5,242,880 line breaks after a valid header, so the size is what gets this
            // file refused, not its first line.
            case "too long": File.WriteAllText(path, "trelvik-simulate-costs 1\n" + new string('\n', 5 << 20)); break;
            // Opening a pipe that has no writer can block, so Load has to turn it down without
            // waiting for data.
            case "pipe": Process.Start("mkfifo", [path])!.WaitForExit(); break;
        }
        var costs = SimulateCosts.Load(_folder, _game, out var problem);
        Assert.NotNull(problem);
        Assert.Contains(said, problem);
        // With nothing known the order is plain seed order, here for seeds 55 to 57, so a bad file
        // does not stop a run.
        Assert.Equal([0, 1, 2], costs.Order(55, 3));
        costs.Record(56, 6.8);
        if (damage is "folder")
        {
            // Nothing can be put in a folder's place: the run says so and goes on.
            Assert.NotNull(costs.Save());
            return;
        }
        // Save has to put a regular file where the damaged one or the pipe stood; the helper on
        // the next line would fail if reading it still raised a problem.
        Assert.Null(costs.Save());
        Assert.Equal(6.8, Load().Seconds(56));
    }
}
