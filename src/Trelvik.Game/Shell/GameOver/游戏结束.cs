using System.Globalization;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Shell.GameOver;

/// <summary>
/// The game-over panel. The battlefield activates it and tells it the result; it clears the battle screen, mutes
/// the music, plays the result sound, grows from 10 × 10 to 800 × 880, shows the victory or defeat picture (with
/// a firework on victory) and, once fully open, the four statistics. Main menu and play again lead on.
/// </summary>
public sealed class 游戏结束 : Component
{
    // The scene builds it as the same growing panel as the settings.
    public static readonly Vector2 打开尺寸 = 设置.打开尺寸;
    public static readonly Vector2 关闭尺寸 = 设置.关闭尺寸;

    /// <summary>The start panel.</summary>
    public Node? _主菜单;

    public Node? _设置;
    public Node? _物品;
    public Node? _小兵样子;

    public UiText? _text_游戏结束_游戏用时_stirng;
    public UiText? _text_游戏结束_造成伤害_stirng;
    public UiText? _text_游戏结束_秒灭的兵_string;
    public UiText? _text_游戏结束_生成的兵_string;
    public UiText? _text_游戏结束_返回菜单_string;
    public UiText? _text_游戏结束_再来一局_string;

    /// <summary>The firework template.</summary>
    public Template? _yanhua;

    public UiImage? _胜利OR失败;

    /// <summary>The title above the statistics: "胜利" / "Victory" or "失败" / "Defeat".</summary>
    public UiText? _结果标题;
    public UiText? _游戏用时_text;
    public UiText? _造成伤害_text;
    public UiText? _秒灭的兵_text;
    public UiText? _生成的兵_text;
    public UiButton? _返回菜单;
    public UiButton? _再来一局;

    /// <summary>The button that watches the battle just ended, and its label.</summary>
    public UiButton? _观看回放;
    public UiText? _text_游戏结束_观看回放;

    /// <summary>How the host plays the battle just ended again; without one the watch button stays hidden.</summary>
    public Action? 观看回放;

    /// <summary>Element 0 the victory picture, element 1 the defeat picture.</summary>
    public Sprite?[] _胜利or失败Image = Array.Empty<Sprite?>();

    /// <summary>The live firework, if any.</summary>
    public Node? _linshiyanhua;

    /// <summary>The result of the last opening: true victory, false defeat, null none yet.</summary>
    public bool? _结果;

    protected override void Awake()
    {
        if (_返回菜单 is not null) _返回菜单.Click += 返回菜单;
        if (_再来一局 is not null) _再来一局.Click += 再来一局;
        if (_观看回放 is not null) _观看回放.Click += () => 观看回放?.Invoke();
    }

    protected override void OnEnable()
    {
        设文本(_text_游戏结束_游戏用时_stirng, 语言.游戏结束_游戏用时_stirng(World.Prefs));
        设文本(_text_游戏结束_造成伤害_stirng, 语言.游戏结束_造成伤害_stirng(World.Prefs));
        设文本(_text_游戏结束_秒灭的兵_string, 语言.游戏结束_秒灭的兵_string(World.Prefs));
        设文本(_text_游戏结束_生成的兵_string, 语言.游戏结束_生成的兵_string(World.Prefs));
        设文本(_text_游戏结束_返回菜单_string, 语言.游戏结束_返回菜单_string(World.Prefs));
        设文本(_text_游戏结束_再来一局_string, 语言.游戏结束_再来一局_string(World.Prefs));
        // The statistics are written once the panel has grown; until then it shows none, not the last game's.
        设文本(_游戏用时_text, "");
        设文本(_造成伤害_text, "");
        设文本(_秒灭的兵_text, "");
        设文本(_生成的兵_text, "");
        设文本(_text_游戏结束_观看回放, 语言.取(World.Prefs, 词条.游戏结束_观看回放));
        _观看回放?.Node.SetActive(观看回放 is not null);
        循环删除子物体(_物品);
        循环删除子物体(_小兵样子);
        _设置?.SetActive(false);
        _物品?.SetActive(false);
        _小兵样子?.SetActive(false);
        World.Find("背景/战场")?.SetActive(false);
        音效()?.打开关闭背景音乐(true);
    }

    protected override void OnDisable()
    {
        Node.Rect?.SetSize(关闭尺寸);
        音效()?.打开关闭背景音乐(false);
        if (_linshiyanhua.Exists()) World.Destroy(_linshiyanhua);
        _linshiyanhua = null;
    }

    protected override void Update()
    {
        if (_linshiyanhua.Exists() && 已停止(_linshiyanhua!))
        {
            World.Destroy(_linshiyanhua);
            _linshiyanhua = null;
        }
    }

    // A firework is over when every particle effect in it has stopped (the rocket dies before its burst does).
    static bool 已停止(Node firework)
    {
        foreach (var ps in firework.GetComponentsInChildren<ParticleSystem>(true))
            if (!ps.IsStopped) return false;
        return true;
    }

    public void 胜利外部调用()
    {
        音效()?.游戏胜利();
        弹出对话框(true);
    }

    public void 失败外部调用()
    {
        音效()?.游戏失败();
        弹出对话框(false);
    }

    void 弹出对话框(bool isshengli)
    {
        _结果 = isshengli;
        DebugLog.Log(isshengli ? "Game over: victory." : "Game over: defeat.");
        var globals = 界面助手.全局(World);
        if (Node.Rect is { } rect && globals is not null) globals.改变UI大小(rect, 打开尺寸, 回调方法, 20);
        if (isshengli) 烟花发射();
        if (_结果标题 is not null) _结果标题.Text = 语言.取(World.Prefs, isshengli ? 词条.胜利 : 词条.失败);
        if (_胜利OR失败 is not null)
        {
            var i = isshengli ? 0 : 1;
            if (i < _胜利or失败Image.Length) _胜利OR失败.Sprite = _胜利or失败Image[i];
        }
    }

    void 回调方法() => 结算();

    /// <summary>Writes the four statistics: play time, damage, soldiers destroyed, soldiers generated.</summary>
    public void 结算()
    {
        设文本(_游戏用时_text, 全局变量.ParseTimeSeconds(World.Battle()._开局时间, 0));
        设文本(_造成伤害_text, World.Battle()._对塔造成伤害.ToString(CultureInfo.InvariantCulture));
        设文本(_秒灭的兵_text, World.Battle()._消灭小兵数量.ToString(CultureInfo.InvariantCulture));
        设文本(_生成的兵_text, World.Battle()._生成小兵数量.ToString(CultureInfo.InvariantCulture));
    }

    void 烟花发射()
    {
        if (_yanhua is null) return;
        if (_linshiyanhua.Exists()) World.Destroy(_linshiyanhua);
        // The template's rockets already fly up the screen, as a turn of the emitter about the x axis would make them.
        _linshiyanhua = World.Instantiate(_yanhua, new Vector3(0, 0, -1));
        (_linshiyanhua.GetComponent<烟花>()?._fulizi ?? _linshiyanhua.GetComponentInChildren<ParticleSystem>())?.Play();
    }

    /// <summary>The main-menu button.</summary>
    public void 返回菜单()
    {
        全局变量.暂停回复游戏(World, true);
        音效()?.播放点击();
        入口.Of(World)?.加载界面();
    }

    /// <summary>
    /// The play-again button: repeats the start the player used. A custom start reopens the custom-game panel on
    /// the start panel, with the last numbers, so the player can change them or just press start.
    /// </summary>
    public void 再来一局()
    {
        var start = _主菜单?.GetComponent<Panel_star_game>();
        if (start is null) return;
        switch (World.Session()._游戏难度选择)
        {
            case 0:
                Node.SetActive(false);
                // The custom-game panel is a child of the start panel, which the battle hid. It opens over the whole
                // menu, as it does from the menu itself, so that its exit button leads back to that menu.
                if (入口.Of(World) is { } entrance) entrance.加载界面();
                else _主菜单!.SetActive(true);
                start.Button_star_onClick();
                break;
            case 1:
                Node.SetActive(false);
                start.Button_zuinan_onClick();
                break;
        }
    }

    /// <summary>Destroys every active object below <paramref name="父物体"/>, from the last found to the first.</summary>
    public void 循环删除子物体(Node? 父物体)
    {
        if (父物体 is null) return;
        var found = new List<Node>();
        foreach (var n in 父物体.Descendants())
            if (n.ActiveInHierarchy) found.Add(n);
        for (var i = found.Count - 1; i >= 0; i--) World.Destroy(found[i]);
    }

    开始播放音效? 音效() => 开始播放音效.Of(World);

    static void 设文本(UiText? t, string s)
    {
        if (t is not null) t.Text = s;
    }
}
