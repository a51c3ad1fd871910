using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The start panel: a random start that begins a fixed large battle at once and a custom start that opens the
/// custom-game panel, both only with the privacy consent ticked (otherwise a toast says so). Every battle starts
/// through <see cref="ShowChangjing"/>, which activates the battlefields and has each lay out a new map.
/// </summary>
public sealed class Panel_star_game : Component
{
    /// <summary>The start button wired last: the one that the consent toggle disables.</summary>
    public UiButton? _button_star;

    /// <summary>The settings button on the canvas.</summary>
    public Node? _设置;

    /// <summary>The item button; carries an image.</summary>
    public Node? _物品;

    /// <summary>The soldier-skin button; carries an image.</summary>
    public Node? _小兵样子;

    /// <summary>The consent block; holds the consent toggle.</summary>
    public Node? _隐私政策;

    public UiText? _Button_自定义_string;
    public UiText? _最大开始_string;
    public UiText? _隐私政策_labe_string;
    public UiText? _隐私政策_string;
    public UiText? _隐私政策_button_string;

    /// <summary>The custom-game panel, the child named "自定义" (found by the wiring).</summary>
    public Node? _自定义面板;

    /// <summary>The battlefield objects, each carrying a battlefield component.</summary>
    public Node[] _战场加载 = Array.Empty<Node>();

    /// <summary>The main-menu ball.</summary>
    public Node? _主界面小球球;

    /// <summary>The agreement dialog that the consent block's heading opens.</summary>
    public Node? _用户协议;

    /// <summary>
    /// Asked before any start lays out a new battle, with the start to make: true to go on at once; false when it
    /// has taken the start over (to ask the player first) and makes it itself if the player agrees.
    /// </summary>
    public Func<Action, bool>? BeforeNewBattle;

    /// <summary>The toast shown when a start is refused for want of consent, in the stored language.</summary>
    string 需同意隐私政策提示 => 语言.取(World.Prefs, 词条.需同意隐私政策);

    protected override void Awake() => Load_zujian();

    protected override void OnEnable()
    {
        if (_Button_自定义_string is not null) _Button_自定义_string.Text = 语言.Button_自定义_string(World.Prefs);
        if (_最大开始_string is not null) _最大开始_string.Text = 语言.Button_最大开始_string(World.Prefs);
        if (_隐私政策_labe_string is not null) _隐私政策_labe_string.Text = 语言.隐私政策_labe_string(World.Prefs);
        if (_隐私政策_string is not null) _隐私政策_string.Text = 语言.隐私政策_string(World.Prefs, World.Session().隐私政策地址);
        if (_隐私政策_button_string is not null) _隐私政策_button_string.Text = 语言.button_隐私政策_string(World.Prefs);
        _物品?.SetActive(false);
        _小兵样子?.SetActive(false);
        // Until the player changes it in this run, the consent box shows whether the agreement was ever given (by the
        // agreement's button or a ticked box); unticking is not stored and stays for the run.
        if (!_开关已改 && File_d_x.读取用户协议是否同意(World.Prefs) == 1 && 隐私开关() is { IsOn: false } toggle)
        {
            toggle.SetIsOnWithoutNotify(true);
            选择隐私政策();
        }
    }

    bool _开关已改;

    /// <summary>
    /// The wiring, at the first activation: the two start buttons and the custom-game panel among the direct
    /// children. Which start the game-over panel's play-again repeats is recorded when a start is pressed, not here.
    /// </summary>
    public void Load_zujian()
    {
        foreach (var child in Node.Children)
        {
            switch (child.Name)
            {
                case "Button_自定义":
                    _button_star = child.GetComponent<UiButton>();
                    if (_button_star is not null) _button_star.Click += Button_star_onClick;
                    break;
                case "Button_最大开始":
                    _button_star = child.GetComponent<UiButton>();
                    if (_button_star is not null) _button_star.Click += Button_zuinan_onClick;
                    break;
                case "自定义":
                    _自定义面板 = child;
                    break;
            }
        }
        var toggle = 隐私开关();
        if (toggle is not null)
            toggle.ValueChanged += isOn =>
            {
                _开关已改 = true;
                User_xieyi.勾选同意(World, isOn);
                选择隐私政策();
            };
    }

    /// <summary>The custom start: with consent, opens the custom-game panel.</summary>
    public void Button_star_onClick()
    {
        if (!已同意()) return;
        World.Session()._游戏难度选择 = 0;
        _自定义面板?.SetActive(true);
    }

    /// <summary>The random start: with consent, a battle of 6 factions, 15 neutral towers and 5 to 14 obstacles.</summary>
    public void Button_zuinan_onClick()
    {
        if (!已同意()) return;
        if (BeforeNewBattle is { } ask && !ask(Button_zuinan_onClick)) return;
        World.Session()._游戏难度选择 = 1;
        显示按钮();
        ShowChangjing(0, 15, 15, 6);
    }

    /// <summary>Switches from the start panel to the in-game buttons.</summary>
    public void 显示按钮()
    {
        _主界面小球球?.SetActive(false);
        Node.SetActive(false);
        _设置?.SetActive(true);
        显示(_物品);
        显示(_小兵样子);
    }

    static void 显示(Node? button)
    {
        if (button is null) return;
        button.SetActive(true);
        var image = button.GetComponent<UiImage>();
        if (image is not null) image.Color = Color.White;
    }

    /// <summary>
    /// Starts a battle on every battlefield: 难度 1 passes the three counts unchanged, 0 draws the obstacle count
    /// from 5 up to <paramref name="障碍物数量"/> − 1 for each battlefield, any other value only activates them.
    /// </summary>
    public void ShowChangjing(int 难度, int 中立塔数量, int 障碍物数量, int 玩家和电脑)
    {
        foreach (var field in _战场加载)
        {
            if (!field.Exists()) continue;
            field.SetActive(true);
            var c = field.GetComponent<战场>();
            if (c is null) continue;
            // Each start draws a seed of its own, so that its battle has a code (the random start draws its
            // obstacles, 5 to 14, from that seed).
            if (难度 == 1) c.StartFresh(seed => BattleCode.CustomStart(seed, 玩家和电脑, 中立塔数量, 障碍物数量));
            else if (难度 == 0 && (玩家和电脑, 中立塔数量, 障碍物数量) == (6, 15, 15)) c.StartFresh(BattleCode.RandomStart);
            else if (难度 == 0) c.开始游戏刷塔(玩家和电脑, 中立塔数量, World.Random.Range(5, Math.Max(6, 障碍物数量)), 6);
        }
    }

    /// <summary>The consent toggle changed: the last-wired start button follows it.</summary>
    public void 选择隐私政策()
    {
        var toggle = Node.GetComponentInChildren<UiToggle>(true);
        if (toggle is null || _button_star is null) return;
        _button_star.Interactable = toggle.IsOn;
    }

    /// <summary>Opens the agreement dialog; agreeing there ticks the consent toggle.</summary>
    public void 打开用户协议()
    {
        if (_用户协议 is null) return;
        播放点击();
        _用户协议.SetActive(true);
        _用户协议.GetComponent<User_xieyi>()?.Load(() =>
        {
            var toggle = 隐私开关();
            if (toggle is not null) toggle.IsOn = true;
        });
    }

    UiToggle? 隐私开关() => _隐私政策?.GetComponentInChildren<UiToggle>(true);

    internal bool 已同意()
    {
        if (隐私开关() is { IsOn: true }) return true;
        if (界面助手.全局(World) is { } globals) globals.信息提示 = 需同意隐私政策提示;
        return false;
    }

    void 播放点击() => 开始播放音效.Of(World)?.播放点击();
}
