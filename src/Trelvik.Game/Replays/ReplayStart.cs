using Trelvik.Engine;

namespace Trelvik.Game.Replays;

/// <summary>How a recorded battle began.</summary>
public enum BattleStartKind : byte
{
    /// <summary>Laid out as the scene was built, before any frame (a battle opened straight away, the simulator).</summary>
    AtBuild = 0,

    /// <summary>Laid out in a frame's pointer phase, by a start button's click (the start panel, the custom game, play again).</summary>
    OnClick = 1,
}

/// <summary>
/// Everything a recorded battle begins from: how it began, its layout counts, the generator and clock where they
/// stood, the soldiers' look, the stored settings (difficulty among them) and whether a pointer and a stand-in
/// player were there.
/// </summary>
public sealed record ReplayStart
{
    public BattleStartKind Kind { get; init; }

    /// <summary>The world's seed (a battle laid out as the scene was built starts from that seed).</summary>
    public int Seed { get; init; }

    public int Factions { get; init; }
    public int Neutrals { get; init; }
    public int Obstacles { get; init; }

    /// <summary>The scene's obstacle option for a battle laid out at build (null: drawn there).</summary>
    public int? ObstaclesOption { get; init; }

    /// <summary>Where the generator stood as the layout began (a battle begun by a click).</summary>
    public ulong RandomState { get; init; }

    /// <summary>The clock at the beginning of the frame the battle began in (a battle begun by a click).</summary>
    public ClockState Clock { get; init; } = new(0, 0, 0, 0, 1, 1);

    /// <summary>The player's soldier look: its place among the skins, or −1 for none.</summary>
    public int Skin { get; init; } = -1;

    /// <summary>Difficulty as stored (also among <see cref="Settings"/>; kept apart to be read without them).</summary>
    public float Difficulty { get; init; }

    /// <summary>The game speed the battle began at (1 to 3).</summary>
    public int GameSpeed { get; init; } = 1;

    public bool PointerConnected { get; init; } = true;

    /// <summary>The player's faction was played by the simulator's stand-in (it plays again the same way).</summary>
    public bool StandIn { get; init; }

    /// <summary>Every stored setting as the battle began (see <see cref="PreferenceStore.Export"/>).</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Settings { get; init; } = [];

    /// <summary>The battle's code (<see cref="BattleCode"/>), when its start has one.</summary>
    public BattleCode? Code { get; init; }

    /// <summary>The day whose daily challenge the battle is, or null.</summary>
    public DateOnly? DailyDay { get; init; }

    /// <summary>A word for how the battle was started: random, custom, again, direct or simulate.</summary>
    public string Label { get; init; } = "";

    /// <summary>
    /// In a battle between people (a network game), every seat's person by faction from 1, an empty name where a
    /// computer played from the start; empty in a battle alone.
    /// </summary>
    public IReadOnlyList<string> People { get; init; } = [];

    /// <summary>The seat played at the machine that recorded the battle (1 in a battle alone).</summary>
    public int LocalSeat { get; init; } = 1;

    /// <summary>
    /// The ranks given to seats after the layout (the simulator's ranked seats, a rank no player stores), each with
    /// the seed of its choices (the standard rules have none); the computers laid out at the stored rank are not
    /// listed, the settings give them.
    /// </summary>
    public IReadOnlyList<SeatBrain> Brains { get; init; } = [];

    /// <summary>The rank of each computer as its start chose it (the custom start), computer 1 first; empty: the stored rank for all.</summary>
    public IReadOnlyList<Rank> ComputerRanks { get; init; } = [];

    /// <summary>True for a battle between people.</summary>
    public bool BetweenPeople => People.Count > 0;
}

/// <summary>A seat played by a rank of its own from the start of a recorded battle, and the seed of that rank's choices.</summary>
public readonly record struct SeatBrain(int Seat, Rank Rank, int Seed);
