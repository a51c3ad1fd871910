using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Shell.SettingsPanel;

/// <summary>
/// The settings panel: master volume, difficulty and language, resume and main menu. It grows open from 10 × 10
/// to 800 × 880 and pauses the game once fully open. Opened over the start panel or the tutorial entry panel it
/// hides that panel (and the resume button) and shows it again when it closes. The volume is stored on closing.
/// </summary>
public sealed class 设置 : Component
{
    /// <summary>Full size of the open panel; closed it is 10 × 10.</summary>
    public static readonly Vector2 打开尺寸 = new(800, 880);
    public static readonly Vector2 关闭尺寸 = new(10, 10);

    public UiSlider? _声音大小;
    public UiSlider? _难度;

    /// <summary>The tutorial's battle object.</summary>
    public Node? _新手教程;

    public Node? _UI回到游戏;
    public RectTransform? _UI返回菜单;
    public UiText? _设置text_string;
    public UiText? _回到游戏text_string;
    public UiText? _返回菜单text_string;
    public UiText? _游戏难度_string;
    public UiDropdown? _dropdown_语言;
    public Node? _Panel_star_game;
    public Node? _UI新手教程;

    /// <summary>Where the panel was opened from: 0 a battle, 1 the start panel, 2 the tutorial entry panel.</summary>
    public int _开始界面or新手教程;

    /// <summary>The item and soldier-skin buttons, whose open menus go when the player leaves the battle.</summary>
    public Node? _物品;
    public Node? _小兵样子;

    /// <summary>Caption of the volume slider.</summary>
    public UiText? _音量_string;

    string 音量_string => 语言.取(World.Prefs, 词条.音量);

    /// <summary>Hints under the difficulty slider's ends: easy on the left, hard on the right.</summary>
    public UiText? _难度简单_string;
    public UiText? _难度困难_string;

    string 难度简单_string => 语言.取(World.Prefs, 词条.难度简单);
    string 难度困难_string => 语言.取(World.Prefs, 词条.难度困难);

    /// <summary>The faction-marks switch and its caption.</summary>
    public UiToggle? _阵营标记;
    public UiText? _阵营标记_string;

    protected override void Awake()
    {
        if (_阵营标记 is not null)
        {
            _阵营标记.SetIsOnWithoutNotify(File_d_x.读取阵营标记(World.Prefs));
            _阵营标记.ValueChanged += 设置阵营标记;
        }
        if (_声音大小 is not null)
        {
            _声音大小.SetValueWithoutNotify(File_d_x.读取新手教程(World.Prefs) != 0 ? File_d_x.声音大小读(World.Prefs) : 0.6f);
            _声音大小.ValueChanged += v => 声音管理.Of(World)?.ChangeMasterVolume(v);
        }
        _难度?.SetValueWithoutNotify(File_d_x.读取游戏难度(World.Prefs));
    }

    protected override void OnEnable()
    {
        _UI回到游戏?.SetActive(true);
        if (_Panel_star_game is { ActiveSelf: true } && _Panel_star_game.ActiveInHierarchy) 盖住(_Panel_star_game, 1);
        else if (_UI新手教程 is not null && _UI新手教程.ActiveInHierarchy) 盖住(_UI新手教程, 2);
        if (_设置text_string is not null) _设置text_string.Text = 语言.设置text_string(World.Prefs);
        if (_回到游戏text_string is not null) _回到游戏text_string.Text = 语言.回到游戏text_string(World.Prefs);
        if (_返回菜单text_string is not null) _返回菜单text_string.Text = 语言.返回菜单text_string(World.Prefs);
        if (_游戏难度_string is not null) _游戏难度_string.Text = 语言.游戏难度_string(World.Prefs);
        刷新自带文本();
        var globals = 界面助手.全局(World);
        if (Node.Rect is { } rect && globals is not null) globals.改变UI大小(rect, 打开尺寸, 打开后暂停, 20);
    }

    void 盖住(Node panel, int from)
    {
        _UI回到游戏?.SetActive(false);
        _UI新手教程?.SetActive(false);
        panel.SetActive(false);
        _Panel_star_game?.SetActive(false);
        移动返回菜单(160);
        _开始界面or新手教程 = from;
    }

    // The growth ends with the panel's closing, so its completion always finds the panel open.
    void 打开后暂停() => 全局变量.暂停回复游戏(World, false);

    protected override void OnDisable()
    {
        Node.Rect?.SetSize(关闭尺寸);
        if (_声音大小 is not null) File_d_x.声音大小写(World.Prefs, _声音大小.Value);
        if (_开始界面or新手教程 == 1)
        {
            _Panel_star_game?.SetActive(true);
            移动返回菜单(0);
        }
        else if (_开始界面or新手教程 == 2)
        {
            _UI新手教程?.SetActive(true);
            移动返回菜单(0);
        }
        _开始界面or新手教程 = 0;
    }

    // Quitting with the panel open stores what closing it would have: a volume dragged and not yet stored.
    protected override void OnApplicationQuit()
    {
        if (_声音大小 is not null) File_d_x.声音大小写(World.Prefs, _声音大小.Value);
    }

    void 移动返回菜单(float x)
    {
        if (_UI返回菜单 is null) return;
        _UI返回菜单.AnchoredPosition = new Vector2(x, _UI返回菜单.AnchoredPosition.Y);
    }

    /// <summary>The settings button: opens the panel.</summary>
    public void 打开设置()
    {
        播放点击();
        if (!Node.ActiveSelf) Node.SetActive(true);
    }

    /// <summary>The resume button: closes the panel and lets the game run again.</summary>
    public void 回到游戏()
    {
        播放点击();
        if (!Node.ActiveSelf) return;
        Node.SetActive(false);
        全局变量.暂停回复游戏(World, true);
    }

    /// <summary>The main-menu button: back to the menu; leaving the tutorial this way skips it for good.</summary>
    public void 返回主界面()
    {
        全局变量.暂停回复游戏(World, true);
        播放点击();
        if (_新手教程 is not null && _新手教程.ActiveInHierarchy)
        {
            _UI新手教程?.SetActive(false);
            _新手教程.SetActive(false);
            File_d_x.写入新手教程(World.Prefs);
        }
        // An item or skin menu left open must not greet the player at the next battle.
        关闭菜单(_物品);
        关闭菜单(_小兵样子);
        入口.Of(World)?.加载界面();
    }

    void 关闭菜单(Node? button)
    {
        if (button is null) return;
        foreach (var child in button.Children.ToArray()) World.Destroy(child);
    }

    public void 设置难度()
    {
        if (_难度 is not null) File_d_x.写入游戏难度(World.Prefs, _难度.Value);
    }

    /// <summary>The faction-marks switch: stored at once, seen on the field at once.</summary>
    public void 设置阵营标记(bool on)
    {
        播放点击();
        File_d_x.写入阵营标记(World.Prefs, on);
    }

    public void 设置语言()
    {
        if (_dropdown_语言 is null) return;
        File_d_x.语言写(World.Prefs, _dropdown_语言.Value);
        World.Find("语言")?.GetComponent<语言>()?.语言选择();
        刷新自带文本();
    }

    // The texts whose two variants stand in this class rather than in the language table.
    void 刷新自带文本()
    {
        if (_音量_string is not null) _音量_string.Text = 音量_string;
        if (_难度简单_string is not null) _难度简单_string.Text = 难度简单_string;
        if (_难度困难_string is not null) _难度困难_string.Text = 难度困难_string;
        if (_阵营标记_string is not null) _阵营标记_string.Text = 语言.取(World.Prefs, 词条.阵营标记设置);
        _阵营标记?.SetIsOnWithoutNotify(File_d_x.读取阵营标记(World.Prefs));
    }

    void 播放点击() => 开始播放音效.Of(World)?.播放点击();
}
