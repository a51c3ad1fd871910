using Trelvik.Engine;

namespace Trelvik.Game;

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

    /// <summary>"入口": the entrance, which chooses the menu or the game screens.</summary>
    public Node Entrance { get; internal set; } = null!;

    /// <summary>"语言": the language object holding the panels' texts.</summary>
    public Node Language { get; internal set; } = null!;

    /// <summary>"Canvas/Panel_star_game": the start panel (a main screen).</summary>
    public Node StartPanel { get; internal set; } = null!;

    /// <summary>"Canvas/Panel_star_game/自定义": the custom-game panel.</summary>
    public Node CustomPanel { get; internal set; } = null!;

    /// <summary>"Canvas/Button_设置": the settings button (menus and battle).</summary>
    public Node SettingsButton { get; internal set; } = null!;

    /// <summary>"Canvas/设置": the settings panel (a game screen).</summary>
    public Node SettingsPanel { get; internal set; } = null!;

    /// <summary>"Canvas/游戏结束": the game-over panel (a game screen).</summary>
    public Node GameOverPanel { get; internal set; } = null!;

    /// <summary>"Canvas/User_xieyi": the user-agreement dialog.</summary>
    public Node AgreementDialog { get; internal set; } = null!;

    /// <summary>"主界面": the main menu's walls; "小球球": its ball (both main screens).</summary>
    public Node MainMenu { get; internal set; } = null!;
    public Node MainMenuBall { get; internal set; } = null!;

    /// <summary>
    /// The tutorial's entry panel, which a first run shows (the entrance activates its parent, then it). The
    /// tutorial's part of the scene sets it.
    /// </summary>
    public Node? TutorialEntry { get; internal set; }

    /// <summary>The tutorial's battle object (leaving it through the settings' main-menu button skips the tutorial).</summary>
    public Node? TutorialBattle { get; internal set; }

    /// <summary>Further main screens (shown on the menu) that other parts of the scene add before the entrance starts.</summary>
    public List<Node> MainScreens { get; } = new();

    /// <summary>Further game screens (hidden on the menu) that other parts of the scene add before the entrance starts.</summary>
    public List<Node> GameScreens { get; } = new();

    /// <summary>Templates by name, for tests and for the parts of the scene that share them.</summary>
    public Dictionary<string, Template> Templates { get; } = new();
}
