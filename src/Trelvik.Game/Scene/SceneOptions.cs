namespace Trelvik.Game.Scene;

/// <summary>What the host asks of a new scene.</summary>
public sealed record SceneOptions
{
    /// <summary>Open straight on a random battle (the window before the menus existed, the simulator, benchmarks).</summary>
    public bool StartRandomBattle { get; init; }

    /// <summary>
    /// Without a random battle: start the entrance, which opens the menus (or the first-run tutorial) as the
    /// program does. Off: every object stays as built and nothing chooses the screens, for tests that drive one
    /// part of the scene by hand.
    /// </summary>
    public bool StartEntrance { get; init; } = true;

    /// <summary>
    /// The entrance opens the menus even on a first run: the command line asked for a network game, whose lobby
    /// stands on the start panel. The tutorial's flag stays unset, so the next plain start still offers it.
    /// </summary>
    public bool MenusEvenOnFirstRun { get; init; }

    /// <summary>Factions (player plus computers), neutral towers and obstacles of that random battle; obstacles null: 5 to 14.</summary>
    public int Factions { get; init; } = 6;
    public int Neutrals { get; init; } = 15;
    public int? Obstacles { get; init; }

    /// <summary>The speed battles start at, 1 to 3, until the player chooses another (<see cref="游戏速度"/>).</summary>
    public int GameSpeed { get; init; } = 1;

    /// <summary>The folder of the history file (one line per game played), or none to keep no history.</summary>
    public string? HistoryFolder { get; init; }

    /// <summary>Address the privacy-policy link opens (a setting; the default is a placeholder).</summary>
    public string PrivacyPolicyUrl { get; init; } = 语言.默认隐私政策地址;

    /// <summary>The advertising service: offline, failing start or loads, game identifier, test mode.</summary>
    public AdvertSettings Adverts { get; init; } = new();
}
