using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik;

/// <summary>What <c>Trelvik simulate</c> is asked to play.</summary>
public sealed record SimulateSettings
{
    /// <summary>Games to play; game k uses seed <see cref="Seed"/> + k.</summary>
    public int Games { get; init; } = 10;

    public int Seed { get; init; } = 1;

    /// <summary>Games played side by side; null: one per core of the machine.</summary>
    public int? Jobs { get; init; }

    public SimulationOptions Game { get; init; } = new();

    /// <summary>Play the ranks' ladder instead of the games of <see cref="Game"/> (see <see cref="LadderCommand"/>).</summary>
    public bool Ladder { get; init; }

    /// <summary>Where the ladder's plot is written.</summary>
    public string PlotFile { get; init; } = "ladder.png";

    /// <summary>
    /// The cache folder, where a run finds what earlier ones kept to go faster: the drawn pictures (the scene's
    /// build asks for them even with no window) and the games' costs (<see cref="SimulateCosts"/>). Null: none.
    /// </summary>
    public string? CacheFolder { get; init; } = UserFolders.Cache();
}
