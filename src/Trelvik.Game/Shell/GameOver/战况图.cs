using System.Globalization;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Shell.GameOver;

/// <summary>
/// The game-over panel's second page: the battle's story as a chart (<see cref="ChartData"/>). Soldiers per side
/// over time above, towers as thinner lines in a strip below, in the sides' colours with their marks at the lines'
/// ends; the time axis in minutes; a line and the side's mark where each computer lost its last tower. The button
/// beside the result flips between the statistics and the chart; every opening starts on the statistics.
/// </summary>
public sealed class 战况图 : Component
{
    public 战况记录? _记录;

    /// <summary>
    /// What both pages show (the chart page itself, the flip button, main menu and play again); everything else on
    /// the panel (result picture, title, the four rows) belongs to the statistics page.
    /// </summary>
    public Node[] _保留 = Array.Empty<Node>();
    public Node? _图页;
    readonly List<Node> _藏起 = new();
    public UiText? _翻页text;

    /// <summary>The plots: soldiers above, towers below (their rectangles are the charts' 0..1).</summary>
    public Node? _士兵区, _塔区;
    public UiText? _士兵标题, _塔标题, _分钟标题, _士兵上限;

    // Made once, filled for each battle.
    public readonly List<(UiPolyline Soldiers, UiPolyline Towers, UiImage Mark)> _线 = new();
    public readonly List<(UiImage Line, UiImage Mark)> _淘汰 = new();
    public readonly List<(UiImage Grid, UiText Label)> _刻度 = new();

    public bool 显示图 { get; private set; }

    /// <summary>What the chart shows now (tests read it).</summary>
    public ChartData? 数据 { get; private set; }

    protected override void OnEnable() => 翻到(false);

    /// <summary>The flip button.</summary>
    public void 翻页()
    {
        开始播放音效.Of(World)?.播放点击();
        翻到(!显示图);
    }

    public void 翻到(bool chart)
    {
        if (chart && !显示图)
        {
            _藏起.Clear();
            foreach (var n in Node.Children)
                if (n.ActiveSelf && Array.IndexOf(_保留, n) < 0) _藏起.Add(n);
            foreach (var n in _藏起) n.SetActive(false);
        }
        else if (!chart)
        {
            foreach (var n in _藏起) if (n.Exists()) n.SetActive(true);
            _藏起.Clear();
        }
        显示图 = chart;
        _图页?.SetActive(chart);
        if (_翻页text is not null) _翻页text.Text = 语言.取(World.Prefs, chart ? 词条.战况统计 : 词条.战况图);
        if (chart) 填写(_记录?.上一局);
    }

    /// <summary>Fills the chart page from a story (none: an empty chart).</summary>
    public void 填写(BattleStory? story)
    {
        var data = story is null ? new ChartData() : ChartData.From(story);
        数据 = data;
        if (_士兵标题 is not null) _士兵标题.Text = 语言.取(World.Prefs, 词条.战况士兵);
        if (_塔标题 is not null) _塔标题.Text = 语言.取(World.Prefs, 词条.战况塔);
        if (_分钟标题 is not null) _分钟标题.Text = 语言.取(World.Prefs, 词条.战况分钟);
        if (_士兵上限 is not null) _士兵上限.Text = data.SoldiersTop.ToString(CultureInfo.InvariantCulture);

        for (var i = 0; i < _线.Count; i++)
        {
            var (soldiers, towers, mark) = _线[i];
            if (!显示(i < data.Lines.Count, soldiers.Node, towers.Node, mark.Node)) continue;
            var line = data.Lines[i];
            var colour = 线色(line.Faction);
            soldiers.Color = colour;
            towers.Color = colour;
            soldiers.Points = line.Soldiers;
            towers.Points = line.Towers;
            mark.Sprite = GameArt.FactionMark(line.Faction);
            放到(mark.Node, line.Soldiers[^1]);
        }
        for (var i = 0; i < _淘汰.Count; i++)
        {
            var (bar, mark) = _淘汰[i];
            if (!显示(i < data.Eliminations.Count, bar.Node, mark.Node)) continue;
            var (faction, _, x) = data.Eliminations[i];
            bar.Color = 线色(faction) with { A = 0.55f };
            竖线(bar.Node, x);
            mark.Sprite = GameArt.FactionMark(faction);
            放到(mark.Node, new Vector2(x, 0.93f));
        }
        for (var i = 0; i < _刻度.Count; i++)
        {
            var (grid, label) = _刻度[i];
            if (!显示(i < data.Ticks.Count, grid.Node, label.Node)) continue;
            var (minute, x) = data.Ticks[i];
            竖线(grid.Node, x);
            label.Text = minute.ToString(CultureInfo.InvariantCulture);
            label.Node.Rect!.Anchor(new Vector2(x, 0));
        }
    }

    /// <summary>A side's colour on the chart's dark plate: a little lighter, so the dark blue still reads.</summary>
    public static Color 线色(int faction)
    {
        var c = faction >= 0 && faction < 战场.阵营颜色.Length ? 战场.阵营颜色[faction] : Color.White;
        return new Color(c.R + (1 - c.R) * 0.18f, c.G + (1 - c.G) * 0.18f, c.B + (1 - c.B) * 0.18f, 1);
    }

    /// <summary>Shows or hides a set of the chart's pooled pieces; whether they are shown.</summary>
    static bool 显示(bool on, params ReadOnlySpan<Node> nodes)
    {
        foreach (var n in nodes) n.SetActive(on);
        return on;
    }

    /// <summary>A line from the plot's bottom to its top at <paramref name="x"/> (0 to 1 across it).</summary>
    static void 竖线(Node n, float x)
    {
        n.Rect!.AnchorMin = new Vector2(x, 0);
        n.Rect.AnchorMax = new Vector2(x, 1);
    }

    /// <summary>Puts a piece at <paramref name="at"/> of the plot (0 to 1 across and up).</summary>
    static void 放到(Node n, Vector2 at)
    {
        if (n.Rect is not { } r) return;
        r.Anchor(at);
        r.AnchoredPosition = Vector2.Zero;
    }
}
