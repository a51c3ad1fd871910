namespace Trelvik.Game.Story;

/// <summary>
/// How a battle went: every faction's towers and soldiers, one sample per second of game time from the start, and
/// the second at which each side lost its last tower. Plain data: the game-over chart and the history file read it,
/// and nothing in it refers to the scene. Soldiers are those in the faction's towers (the numbers on the buns)
/// plus its soldiers on the way. Faction 0 is neutral, 1 the player, 2 and up the computers.
/// <para>A sample takes three bytes a faction (towers up to 255, soldiers up to 65,535, held there), so a 60-minute
/// battle of seven factions keeps some 76 KB of samples.</para>
/// </summary>
public sealed class BattleStory
{
    readonly List<byte> _towers;
    readonly List<ushort> _soldiers;
    readonly int[] _eliminated;

    public BattleStory(int factions, int expectedSeconds = 600)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(factions, 1);
        Factions = factions;
        _towers = new List<byte>(factions * Math.Max(1, expectedSeconds));
        _soldiers = new List<ushort>(factions * Math.Max(1, expectedSeconds));
        _eliminated = new int[factions];
        Array.Fill(_eliminated, -1);
    }

    /// <summary>Factions counted, neutral included.</summary>
    public int Factions { get; }

    /// <summary>Samples taken: one at second 0 and one for every second after it.</summary>
    public int Seconds => _towers.Count / Factions;

    public int Towers(int second, int faction) => _towers[second * Factions + faction];

    public int Soldiers(int second, int faction) => _soldiers[second * Factions + faction];

    /// <summary>The first sample at which a side that had towers had none, or -1.</summary>
    public int EliminatedAt(int faction) => _eliminated[faction];

    public int MaxSoldiers { get; private set; }

    public int MaxTowers { get; private set; }

    /// <summary>The most towers a faction held at any sample.</summary>
    public int MaxTowersOf(int faction)
    {
        var max = 0;
        for (var s = 0; s < Seconds; s++) max = Math.Max(max, Towers(s, faction));
        return max;
    }

    /// <summary>Bytes held by the samples' lists.</summary>
    public long Bytes => _towers.Capacity + 2L * _soldiers.Capacity + 4L * _eliminated.Length;

    /// <summary>Adds the next second's sample: towers and soldiers per faction (missing factions count 0).</summary>
    public void Add(ReadOnlySpan<int> towers, ReadOnlySpan<int> soldiers)
    {
        var second = Seconds;
        for (var f = 0; f < Factions; f++)
        {
            var t = f < towers.Length ? Math.Clamp(towers[f], 0, byte.MaxValue) : 0;
            var s = f < soldiers.Length ? Math.Clamp(soldiers[f], 0, ushort.MaxValue) : 0;
            if (f > 0 && t == 0 && _eliminated[f] < 0 && second > 0 && Towers(second - 1, f) > 0) _eliminated[f] = second;
            _towers.Add((byte)t);
            _soldiers.Add((ushort)s);
            if (f > 0)
            {
                MaxSoldiers = Math.Max(MaxSoldiers, s);
                MaxTowers = Math.Max(MaxTowers, t);
            }
        }
    }
}
