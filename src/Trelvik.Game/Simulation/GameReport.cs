namespace Trelvik.Game.Simulation;

/// <summary>What one simulated game came to.</summary>
public sealed record GameReport(
    int Seed,
    GameOutcome Outcome,
    double GameTime,
    long Frames,
    IReadOnlyList<int> TowersPerFaction,
    long SoldiersSpawned,
    long PlayerSoldiersSpawned,
    int InvariantBreakCount,
    IReadOnlyList<string> InvariantBreaks)
{
    /// <summary>Every seat, 1 first, with how it played and fared.</summary>
    public IReadOnlyList<SeatRecord> Seats { get; init; } = [];

    /// <summary>Seats best first: those still in the game by towers, then strength; then the others, the last out first.</summary>
    public IReadOnlyList<int> Places { get; init; } = [];

    /// <summary>Game time at which play stopped (after the player's defeat the game may have played on).</summary>
    public double EndTime { get; init; }

    /// <summary>"0:3,1:0,2:9,…": towers per faction at the end, neutral first.</summary>
    public string TowersText => string.Join(",", TowersPerFaction.Select((n, f) => $"{f}:{n}"));

    public string ResultText => Outcome switch
    {
        GameOutcome.Victory => "victory",
        GameOutcome.Defeat => "defeat",
        _ => "unfinished",
    };
}
