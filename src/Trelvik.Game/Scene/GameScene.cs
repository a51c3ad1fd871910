using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>What the host asks of a new scene.</summary>
public sealed record SceneOptions
{
    /// <summary>Open straight on a random battle (the window before the menus existed, the simulator, benchmarks).</summary>
    public bool StartRandomBattle { get; init; }

    /// <summary>Factions (player plus computers), neutral towers and obstacles of that random battle; obstacles null: 5 to 14.</summary>
    public int Factions { get; init; } = 6;
    public int Neutrals { get; init; } = 15;
    public int? Obstacles { get; init; }

    /// <summary>Address the privacy-policy link opens (a setting; the default is a placeholder).</summary>
    public string PrivacyPolicyUrl { get; init; } = "https://example.invalid/trelvik/privacy";

    /// <summary>The advertising service: offline, failing start or loads, game identifier, test mode.</summary>
    public AdvertSettings Adverts { get; init; } = new();
}

/// <summary>The built scene: the world and the named objects everything else reaches by name.</summary>
public sealed class GameScene
{
    internal GameScene(World world, SceneOptions options)
    {
        World = world;
        Options = options;
    }

    public World World { get; }
    public SceneOptions Options { get; }

    /// <summary>"Canvas": the UI root.</summary>
    public Node Canvas { get; internal set; } = null!;

    /// <summary>"Canvas/ta_xinxi": the tower labels.</summary>
    public Node TowerLabels { get; internal set; } = null!;

    /// <summary>"背景": carries the background picture; parent of the battlefield.</summary>
    public Node Background { get; internal set; } = null!;

    /// <summary>"背景/战场": the battlefield.</summary>
    public Node Battlefield { get; internal set; } = null!;

    /// <summary>"声音管理": the sound manager, inactive until the entrance activates it (one of the main screens).</summary>
    public Node SoundManager { get; internal set; } = null!;

    /// <summary>"全局变量": the global state object.</summary>
    public Node Globals { get; internal set; } = null!;

    /// <summary>"Canvas/物": the item button (an in-game button; hidden on the menu screens).</summary>
    public Node ItemButton { get; internal set; } = null!;

    /// <summary>"Canvas/靓": the soldier-skin button (an in-game button; hidden on the menu screens).</summary>
    public Node SkinButton { get; internal set; } = null!;

    /// <summary>"广告": the advert object that starts the advertising service (one of the main screens).</summary>
    public Node Adverts { get; internal set; } = null!;

    /// <summary>Templates by name, for tests and for the parts of the scene that share them.</summary>
    public Dictionary<string, Template> Templates { get; } = new();
}
