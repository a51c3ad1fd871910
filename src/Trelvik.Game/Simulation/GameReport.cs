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
    /// <summary>"0:3,1:0,2:9,…": towers per faction at the end, neutral first.</summary>
    public string TowersText => string.Join(",", TowersPerFaction.Select((n, f) => $"{f}:{n}"));

    public string ResultText => Outcome switch
    {
        GameOutcome.Victory => "victory",
        GameOutcome.Defeat => "defeat",
        _ => "unfinished",
    };
}
