namespace Trelvik.Game.Battlefield.Computers.Ranks;

/// <summary>
/// How strongly a computer plays, 1 the gentlest. <see cref="Standard"/> is the computers' own rules, unchanged:
/// the default, and what every rank is measured against. <see cref="Greedy"/> is no rank a player meets: a crude
/// test opponent for the ladder and the tests.
/// </summary>
public enum Rank
{
    Gentle = 1,
    Easy = 2,
    Standard = 3,
    Hard = 4,
    Ruthless = 5,
    Greedy = 9,
}

/// <summary>Numbers, names and parsing of the ranks.</summary>
public static class Ranks
{
    /// <summary>The rank of a computer when nothing else is asked for: today's rules.</summary>
    public const Rank Default = Rank.Standard;

    /// <summary>The five ranks a player can choose, gentlest first.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<Rank> Playable = [Rank.Gentle, Rank.Easy, Rank.Standard, Rank.Hard, Rank.Ruthless];

    /// <summary>
    /// Reads a rank from the command line or a setting: its number 1 to 5 or its English name in any case
    /// ("greedy" for the test opponent). False for anything else.
    /// </summary>
    public static bool TryParse(string? text, out Rank rank)
    {
        rank = Default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 16) return false;
        var t = text.Trim();
        if (int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            if (n < 1 || n > 5) return false;
            rank = (Rank)n;
            return true;
        }
        foreach (var r in Enum.GetValues<Rank>())
            if (string.Equals(r.ToString(), t, StringComparison.OrdinalIgnoreCase))
            {
                rank = r;
                return true;
            }
        return false;
    }

    /// <summary>A stored rank number, kept to the five playable ones (anything else reads as the default).</summary>
    public static Rank FromStored(int n) => n is >= 1 and <= 5 ? (Rank)n : Default;

    /// <summary>The rank's name in the stored language.</summary>
    public static string Name(Engine.PreferenceStore prefs, Rank rank) => rank switch
    {
        Rank.Gentle => 语言.取(prefs, 词条.等级温和),
        Rank.Easy => 语言.取(prefs, 词条.等级轻松),
        Rank.Standard => 语言.取(prefs, 词条.等级标准),
        Rank.Hard => 语言.取(prefs, 词条.等级强硬),
        Rank.Ruthless => 语言.取(prefs, 词条.等级无情),
        _ => rank.ToString(),
    };
}
