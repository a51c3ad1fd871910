namespace Trelvik.Game.Simulation;

/// <summary>How the simulator sets up and bounds each game.</summary>
public sealed record SimulationOptions
{
    /// <summary>Factions of the random start: the player plus the computers.</summary>
    public int Factions { get; init; } = 6;

    public int Neutrals { get; init; } = 15;

    /// <summary>Obstacles; null draws 5 to 14 as the random start does.</summary>
    public int? Obstacles { get; init; }

    /// <summary>Game seconds after which an undecided game is given up and reported as unfinished.</summary>
    public double MaxGameTime { get; init; } = 3600;

    /// <summary>Real seconds per simulated frame; 0.02 runs one physics step per frame.</summary>
    public float FrameTime { get; init; } = 0.02f;

    /// <summary>The game speed the battle runs at (1 to 3): the same game at every speed, in fewer frames.</summary>
    public int GameSpeed { get; init; } = 1;

    /// <summary>Whether the player's faction is played by a <see cref="PersonStandIn"/> (false: a passive player).</summary>
    public bool PlayerStandIn { get; init; } = true;

    /// <summary>Whether the invariants are checked after every frame.</summary>
    public bool CheckInvariants { get; init; } = true;

    /// <summary>Folder the games are recorded into, one replay per game (null: not recorded).</summary>
    public string? RecordFolder { get; init; }

    /// <summary>The rank of every computer not named in <see cref="SeatRanks"/>.</summary>
    public Rank ComputerRank { get; init; } = Ranks.Default;

    /// <summary>
    /// Seats played by a rank of their own: seat 1 is the player's (played by that rank instead of the stand-in),
    /// seats 2 and up the computers'.
    /// </summary>
    public IReadOnlyList<(int Seat, Rank Rank)> SeatRanks { get; init; } = [];

    /// <summary>The stored difficulty the game is played at (null: the default, 2).</summary>
    public float? Difficulty { get; init; }

    /// <summary>Play on after the player's seat is out, until one side is left or the time runs out.</summary>
    public bool PlayOn { get; init; } = true;

    /// <summary>The rank that plays <paramref name="seat"/>: its own, else the computers' (for the player's seat: null, the stand-in's rules).</summary>
    public Rank? RankOf(int seat)
    {
        foreach (var (s, r) in SeatRanks)
            if (s == seat) return r;
        return seat == 1 ? null : ComputerRank;
    }

    /// <summary>At most this many broken invariants are kept per game (all are counted).</summary>
    public int MaxBreaksKept { get; init; } = 10;
}
