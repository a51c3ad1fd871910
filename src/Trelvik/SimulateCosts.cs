using System.Globalization;
using System.Text;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik;

/// <summary>
/// How long each seed's game took to play in earlier <c>simulate</c> runs, so that a run on several threads can hand
/// out its longest games first: a run waits for its last game, and a game that plays to the time limit takes several
/// times as long as the others. Only the order in which games are handed out depends on it, never a game or the
/// report. Kept in the cache folder (<c>simulate-costs.txt</c>), one block of seeds per set of game options:
/// <code>
/// trelvik-simulate-costs 1
/// options factions=6 neutrals=15 obstacles=random max-game-time=3600
/// 56 6.812
/// </code>
/// A file that is missing, no regular file, too long or not in this format is left unread (and written anew after
/// the run); it never stops a run.
/// </summary>
internal sealed class SimulateCosts
{
    public const string FileName = "simulate-costs.txt";
    const string Mark = "trelvik-simulate-costs";
    const int FormatVersion = 1;
    const long MaxFileBytes = 4 << 20;
    /// <summary>Seeds kept per set of options (the ones played most recently), and sets of options kept.</summary>
    internal const int MaxSeeds = 20_000, MaxOptionSets = 8;

    readonly string? _path;
    // Every set of options read, the most recently used last; each set's seeds in the order they were last played.
    readonly List<(string Options, OrderedDictionary<int, double> Seconds)> _sets;
    readonly OrderedDictionary<int, double> _mine;

    SimulateCosts(string? path, string options, List<(string, OrderedDictionary<int, double>)> sets)
    {
        _path = path;
        _sets = sets;
        var i = _sets.FindIndex(s => s.Options == options);
        if (i >= 0)
        {
            _mine = _sets[i].Seconds;
            _sets.RemoveAt(i);
        }
        else _mine = new OrderedDictionary<int, double>();
        _sets.Add((options, _mine));
    }

    /// <summary>
    /// The costs kept in <paramref name="folder"/> (none: nothing is read or kept) for games played with
    /// <paramref name="game"/>'s options. <paramref name="problem"/> says why a file there was not read.
    /// </summary>
    public static SimulateCosts Load(string? folder, SimulationOptions game, out string? problem)
    {
        problem = null;
        var options = OptionsText(game);
        if (folder is null) return new SimulateCosts(null, options, new());
        var path = Path.Combine(folder, FileName);
        List<(string, OrderedDictionary<int, double>)> sets;
        try
        {
            sets = Parse(Encoding.UTF8.GetString(CheckedFile.ReadAllBytes(path, MaxFileBytes)), out problem) ?? new();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            sets = new();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            sets = new();
        }
        return new SimulateCosts(path, options, sets);
    }

    /// <summary>The games' options as the file names them: the costs of other options tell nothing of these.</summary>
    internal static string OptionsText(SimulationOptions g) => string.Create(CultureInfo.InvariantCulture,
        $"factions={g.Factions} neutrals={g.Neutrals} obstacles={(g.Obstacles is { } o ? o.ToString(CultureInfo.InvariantCulture) : "random")} max-game-time={g.MaxGameTime:R} speed={g.GameSpeed} stand-in={(g.PlayerStandIn ? 1 : 0)}");

    /// <summary>The sets of seeds in <paramref name="text"/>; null (with the reason) when it is not such a file.</summary>
    internal static List<(string, OrderedDictionary<int, double>)>? Parse(string text, out string? problem)
    {
        problem = null;
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != $"{Mark} {FormatVersion}")
        {
            problem = lines[0].StartsWith(Mark + " ", StringComparison.Ordinal)
                ? $"it is of format {lines[0][(Mark.Length + 1)..].Trim()}, this game reads {FormatVersion}"
                : "it is not a file of simulate's costs";
            return null;
        }
        var sets = new List<(string, OrderedDictionary<int, double>)>();
        OrderedDictionary<int, double>? current = null;
        for (var n = 1; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            if (line.Length == 0) continue;
            if (line.StartsWith("options ", StringComparison.Ordinal))
            {
                current = new OrderedDictionary<int, double>();
                sets.Add((line["options ".Length..], current));
                continue;
            }
            var f = line.Split(' ');
            if (current is null || f.Length != 2
                || !int.TryParse(f[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                || !double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                || !double.IsFinite(seconds) || seconds < 0)
            {
                problem = $"line {n + 1} is not 'SEED SECONDS' under an options line";
                return null;
            }
            current.Remove(seed);
            current[seed] = seconds;
        }
        return sets;
    }

    /// <summary>The seconds the game of <paramref name="seed"/> took when last played, if it was.</summary>
    public double? Seconds(int seed) => _mine.TryGetValue(seed, out var s) ? s : null;

    /// <summary>
    /// The games' indexes (game k plays seed <paramref name="firstSeed"/> + k) in the order to hand them out: the
    /// longest first, a seed never played counted as long as the ones played on average; equal ones in seed order.
    /// Nothing known: seed order.
    /// </summary>
    public int[] Order(int firstSeed, int games)
    {
        var known = Enumerable.Range(0, games).Select(k => Seconds(unchecked(firstSeed + k))).ToArray();
        var guess = known.Average() ?? 0;
        // A stable sort: equal costs (all of them, when nothing is known) keep their seed order.
        return Enumerable.Range(0, games).OrderByDescending(k => known[k] ?? guess).ToArray();
    }

    /// <summary>Notes how long the game of <paramref name="seed"/> took (kept in memory until <see cref="Save"/>).</summary>
    public void Record(int seed, double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return;
        _mine.Remove(seed);
        _mine[seed] = seconds;
    }

    /// <summary>Writes the costs back (a new file put in place whole). Null when written or nowhere to write, else why not.</summary>
    public string? Save()
    {
        if (_path is null) return null;
        var text = new StringBuilder().Append(Mark).Append(' ').Append(FormatVersion).Append('\n');
        foreach (var (options, seconds) in _sets.TakeLast(MaxOptionSets))
        {
            text.Append("options ").Append(options).Append('\n');
            foreach (var (seed, s) in seconds.TakeLast(MaxSeeds))
                text.Append(string.Create(CultureInfo.InvariantCulture, $"{seed} {s:0.###}\n"));
        }
        try
        {
            CheckedFile.WriteAllTextWhole(_path, text.ToString());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
