using System.Runtime.CompilerServices;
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

    // The named objects, each set by the part of the scene that makes it (see SceneBuilder); read before then,
    // a slot says so instead of handing out null.
    Node? _canvas, _towerLabels, _background, _battlefield, _globals, _soundManager, _itemButton, _skinButton,
    _adverts, _entrance, _language, _startPanel, _customPanel, _settingsButton, _speedButton, _settingsPanel, _gameOverPanel,
    _agreementDialog, _mainMenu, _mainMenuBall, _tutorialEntry, _tutorialBattle;

    public World World { get; }
    public SceneOptions Options { get; }

    /// <summary>The battle this scene's battlefield plays.</summary>
    public Battle Battle => World.Battle();

    /// <summary>"Canvas": the UI root.</summary>
    public Node Canvas { get => Slot(_canvas, "the core"); internal set => _canvas = value; }

    /// <summary>"Canvas/ta_xinxi": the tower labels.</summary>
    public Node TowerLabels { get => Slot(_towerLabels, "the core"); internal set => _towerLabels = value; }

    /// <summary>"背景": carries the background picture; parent of the battlefield.</summary>
    public Node Background { get => Slot(_background, "the core"); internal set => _background = value; }

    /// <summary>"背景/战场": the battlefield.</summary>
    public Node Battlefield { get => Slot(_battlefield, "the core"); internal set => _battlefield = value; }

    /// <summary>"声音管理": the sound manager, inactive until the entrance activates it (one of the main screens).</summary>
    public Node SoundManager { get => Slot(_soundManager, "the sound part"); internal set => _soundManager = value; }

    /// <summary>"全局变量": the global state object.</summary>
    public Node Globals { get => Slot(_globals, "the core"); internal set => _globals = value; }

    /// <summary>"Canvas/物": the item button (an in-game button; hidden on the menu screens).</summary>
    public Node ItemButton { get => Slot(_itemButton, "the items part"); internal set => _itemButton = value; }

    /// <summary>"Canvas/靓": the soldier-skin button (an in-game button; hidden on the menu screens).</summary>
    public Node SkinButton { get => Slot(_skinButton, "the items part"); internal set => _skinButton = value; }

    /// <summary>"广告": the advert object that starts the advertising service (one of the main screens).</summary>
    public Node Adverts { get => Slot(_adverts, "the items part"); internal set => _adverts = value; }

    /// <summary>"入口": the entrance, which chooses the menu or the game screens.</summary>
    public Node Entrance { get => Slot(_entrance, "the entrance part (which makes none in a scene built without an entrance)"); internal set => _entrance = value; }

    /// <summary>"语言": the language object holding the panels' texts.</summary>
    public Node Language { get => Slot(_language, "the shell part"); internal set => _language = value; }

    /// <summary>"Canvas/Panel_star_game": the start panel (a main screen).</summary>
    public Node StartPanel { get => Slot(_startPanel, "the shell part"); internal set => _startPanel = value; }

    /// <summary>"Canvas/Panel_star_game/自定义": the custom-game panel.</summary>
    public Node CustomPanel { get => Slot(_customPanel, "the shell part"); internal set => _customPanel = value; }

    /// <summary>"Canvas/Button_速度": the battle's speed button, beside the settings button.</summary>
    public Node SpeedButton { get => Slot(_speedButton, "the speed part"); internal set => _speedButton = value; }

    /// <summary>"Canvas/Button_设置": the settings button (menus and battle).</summary>
    public Node SettingsButton { get => Slot(_settingsButton, "the shell part"); internal set => _settingsButton = value; }

    /// <summary>"Canvas/设置": the settings panel (a game screen).</summary>
    public Node SettingsPanel { get => Slot(_settingsPanel, "the shell part"); internal set => _settingsPanel = value; }

    /// <summary>"Canvas/游戏结束": the game-over panel (a game screen).</summary>
    public Node GameOverPanel { get => Slot(_gameOverPanel, "the battle part"); internal set => _gameOverPanel = value; }

    /// <summary>"Canvas/User_xieyi": the user-agreement dialog.</summary>
    public Node AgreementDialog { get => Slot(_agreementDialog, "the shell part"); internal set => _agreementDialog = value; }

    /// <summary>"主界面": the main menu's walls; "小球球": its ball (both main screens).</summary>
    public Node MainMenu { get => Slot(_mainMenu, "the shell part"); internal set => _mainMenu = value; }
    public Node MainMenuBall { get => Slot(_mainMenuBall, "the shell part"); internal set => _mainMenuBall = value; }

    /// <summary>The tutorial's entry panel, which a first run shows (the entrance activates its parent, then it).</summary>
    public Node TutorialEntry { get => Slot(_tutorialEntry, "the tutorial part"); internal set => _tutorialEntry = value; }

    /// <summary>The tutorial's battle object (leaving it through the settings' main-menu button skips the tutorial).</summary>
    public Node TutorialBattle { get => Slot(_tutorialBattle, "the tutorial part"); internal set => _tutorialBattle = value; }

    /// <summary>Further main screens (shown on the menu) that other parts of the scene add before the entrance starts.</summary>
    public List<Node> MainScreens { get; } = new();

    /// <summary>Further game screens (hidden on the menu) that other parts of the scene add before the entrance starts.</summary>
    public List<Node> GameScreens { get; } = new();

    /// <summary>
    /// Panels of other parts that stay over whatever is made on the canvas during play, lowest first; the shell
    /// keeps them under its modal panels. Parts add them while building.
    /// </summary>
    public List<Node> TopPanels { get; } = new();

    static Node Slot(Node? value, string owner, [CallerMemberName] string slot = "") =>
        value ?? throw new InvalidOperationException($"GameScene.{slot} is read before {owner} has set it.");

    /// <summary>Templates by name, for tests and for the parts of the scene that share them.</summary>
    public Dictionary<string, Template> Templates { get; } = new();
}
