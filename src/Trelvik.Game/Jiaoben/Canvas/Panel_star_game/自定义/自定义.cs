using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The custom-game panel: three whole-number sliders (computers, obstacles, neutral towers) whose values stand in
/// three texts, a start button and an exit button. While it is open neither start button of the start panel
/// reacts.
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

    protected override void OnEnable()
    {
        if (_电脑数量_string is not null) _电脑数量_string.Text = 语言.电脑数量_string(World.Prefs);
        if (_障碍物数量_string is not null) _障碍物数量_string.Text = 语言.障碍物数量_string(World.Prefs);
        if (_空塔数量_string is not null) _空塔数量_string.Text = 语言.空塔数量_string(World.Prefs);
        开始按钮可用(false);
    }

    protected override void OnDisable() => 开始按钮可用(true);

    void 开始按钮可用(bool on)
    {
        if (Node.Parent is not { } panel) return;
        foreach (var child in panel.Children)
            if (child.Name is "Button_自定义" or "Button_最大开始" && child.GetComponent<UiButton>() is { } b)
                b.Enabled = on;
    }

    public void 电脑数量改变() => 写值(_电脑_Slider, _电脑数量);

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
