using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.Game.Shell.StartPanel;

/// <summary>
/// The custom-game panel: three whole-number sliders (computers, obstacles, neutral towers) whose values stand in
/// three texts, a rank for each computer (the start panel's one rank until the player chooses another, kept as a
/// setting), a start button and an exit button. While it is open neither start button of the start panel reacts.
/// </summary>
public sealed class 自定义 : Component
{
    public UiText? _电脑数量;
    public UiText? _障碍物数量;
    public UiText? _空塔数量;
    public UiSlider? _电脑_Slider;
    public UiSlider? _障碍物_Slider;
    public UiSlider? _空塔_Slider;
    public UiText? _电脑数量_string;
    public UiText? _障碍物数量_string;
    public UiText? _空塔数量_string;

    /// <summary>The caption of the computers' ranks, and a dropdown of the five ranks for each computer, computer 1 first.</summary>
    public UiText? _每台电脑_string;
    public UiDropdown[] _每台电脑等级 = [];

    protected override void OnEnable()
    {
        if (_电脑数量_string is not null) _电脑数量_string.Text = 语言.电脑数量_string(World.Prefs);
        if (_障碍物数量_string is not null) _障碍物数量_string.Text = 语言.障碍物数量_string(World.Prefs);
        if (_空塔数量_string is not null) _空塔数量_string.Text = 语言.空塔数量_string(World.Prefs);
        if (_每台电脑_string is not null) _每台电脑_string.Text = 语言.取(World.Prefs, 词条.每台电脑水平);
        刷新等级();
        开始按钮可用(false);
    }

    /// <summary>Each computer's rank as stored (the start panel's one rank where none was chosen), its names in the language of the moment.</summary>
    void 刷新等级()
    {
        for (var k = 1; k <= _每台电脑等级.Length; k++)
        {
            var d = _每台电脑等级[k - 1];
            d.Options.Clear();
            foreach (var r in Ranks.Playable) d.Options.Add(Ranks.Name(World.Prefs, r));
            d.SetValueWithoutNotify(Ranks.Playable.IndexOf(File_d_x.读取每台电脑等级(World.Prefs, k)));
        }
        显示等级();
    }

    // As many ranks shown as the slider asks for computers.
    void 显示等级()
    {
        var computers = 读数(_电脑数量);
        for (var k = 1; k <= _每台电脑等级.Length; k++) _每台电脑等级[k - 1].Node.SetActive(k <= computers);
    }

    /// <summary>The player chose a rank for computer <paramref name="computer"/>: kept for this start and the next.</summary>
    public void 等级改变(int computer, int value) =>
        File_d_x.写入每台电脑等级(World.Prefs, computer, Ranks.Playable[Math.Clamp(value, 0, Ranks.Playable.Length - 1)]);

    protected override void OnDisable() => 开始按钮可用(true);

    void 开始按钮可用(bool on)
    {
        if (Node.Parent is not { } panel) return;
        foreach (var child in panel.Children)
            if (child.Name is "Button_自定义" or "Button_最大开始" && child.GetComponent<UiButton>() is { } b)
                b.Enabled = on;
    }

    public void 电脑数量改变()
    {
        写值(_电脑_Slider, _电脑数量);
        显示等级();
    }

    public void 障碍物数量改变() => 写值(_障碍物_Slider, _障碍物数量);

    public void 空塔数量改变() => 写值(_空塔_Slider, _空塔数量);

    static void 写值(UiSlider? slider, UiText? text)
    {
        if (slider is null || text is null) return;
        text.Text = ((int)MathF.Round(slider.Value)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Starts a battle with the panel's numbers: computers + 1 factions, the neutral towers, the obstacles.</summary>
    public void 开始游戏()
    {
        var start = Node.Parent?.GetComponent<Panel_star_game>();
        if (start is null) return;
        if (start.BeforeNewBattle is { } ask && !ask(开始游戏)) return;
        var computers = 读数(_电脑数量);
        var obstacles = 读数(_障碍物数量);
        var neutrals = 读数(_空塔数量);
        // Each computer plays the rank chosen for it as the battle lays it out.
        var ranks = Enumerable.Range(1, Math.Min(computers, File_d_x.最多电脑)).Select(k => File_d_x.读取每台电脑等级(World.Prefs, k)).ToList();
        foreach (var field in start._战场加载)
            field.GetComponent<战场>()?.CarryComputerRanks(ranks);
        start.显示按钮();
        start.ShowChangjing(1, neutrals, obstacles, computers + 1);
        Node.SetActive(false);
    }

    /// <summary>Closes the panel without starting.</summary>
    public void 退出()
    {
        开始播放音效.Of(World)?.播放点击();
        Node.SetActive(false);
    }

    // The texts only ever hold what a whole-number slider wrote; a text that does not read as one counts as 0.
    static int 读数(UiText? text) =>
        text is not null && int.TryParse(text.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? Math.Max(0, v) : 0;
}
