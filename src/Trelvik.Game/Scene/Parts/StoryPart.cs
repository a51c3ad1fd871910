/*
 * Puts the battle's recorder on the battlefield, then builds the two displays: the balance bar on
 * the canvas and the chart page inside the game-over panel. Nodes are made here once, and their
 * references are handed to the components 兵力对比 and 战况图, so this code lays things out and fills in
 * no battle figures. The chart reads the same recorder instance that the battlefield carries. The
 * game-over panel must already exist when Build runs, and the small helpers at the end give the
 * page's plots, lines, marks and texts their shared settings.
 */
using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.Scene.SceneBuilder;
using static Trelvik.Game.Scene.ShellWidgets;

namespace Trelvik.Game.Scene.Parts;

/// <summary>
/// The battle's story: the battlefield's recorder (<see cref="战况记录"/>) with the history file, and the game-over
/// panel's chart page (<see cref="战况图"/>) with the button that flips to it. Runs after the shell, whose game-over
/// panel it adds to.
/// </summary>
public sealed class StoryPart : IScenePart
{
    /// <summary>The two plots in the panel's content: soldiers above, the towers' strip below.</summary>
    public static readonly (Vector2 Centre, Vector2 Size) SoldierPlot = (new Vector2(15, 105), new Vector2(640, 360));
    /// <summary>
    /// Shares its centre x and width with SoldierPlot, so one fraction of the width is the same x
    /// in both (-305 to 335). Change them together, or the time labels under this plot no longer
    /// stand below the grid lines of the other. Vertically the plots span -75 to 285 and -220 to
    /// -110.
    /// </summary>
    public static readonly (Vector2 Centre, Vector2 Size) TowerPlot = (new Vector2(15, -165), new Vector2(640, 110));

    /// <summary>
    /// Sizes of the pools BuildPage makes up front: the chart has no more lines, elimination bars
    /// or ticks than these to show.
    /// </summary>
    const int MaxLines = 7, MaxTicks = 8;

    void IScenePart.Build(GameScene scene)
    {
        var w = scene.World;
        // With no history folder the recorder gets a null history, which StartsPart later passes
        // on to its menu.
        var recorder = new 战况记录
        {
            _直接开局 = scene.Options.StartRandomBattle,
            _历史 = scene.Options.HistoryFolder is { } folder ? GameHistory.For(folder) : null,
        };
        // StartsPart finds the recorder through the battlefield, so it has to be attached before
        // that part builds.
        scene.Battlefield.AddComponent(recorder);
        BuildBalanceBar(scene);

        var panel = scene.GameOverPanel;
        // First throws if the panel has no node of this name, so renaming it in the shell breaks
        // the build here.
        var result = panel.Descendants().First(n => n.Name == "胜利OR失败");
        var content = result.Parent!;
        var chart = new 战况图 { _记录 = recorder };
        var page = BuildPage(w, content, chart);
        chart._图页 = page;

        var flip = ShellButton(w, content, "翻页", new Vector2(255, 385), new Vector2(220, 76), 34, out var flipLabel);
        flip.GetComponent<UiButton>()!.Click += chart.翻页;
        chart._翻页text = flipLabel;
        flipLabel.Text = 语言.取(w.Prefs, 词条.战况图);
        page.SetActive(false);
        // The children are listed at this moment: buttons already in the content are kept, while
        // what StartsPart adds later, such as its copy button, stays out of the list and is hidden
        // with the statistics.
        chart._保留 = [page, flip, .. content.Children.Where(n => n.GetComponent<UiButton>() is not null)];
        content.AddComponent(chart);
    }

    /// <summary>The bar's place: along the top edge, right of the banner and left of the speed button.</summary>
    public static readonly (Vector2 TopLeft, Vector2 Size) BalanceBar = (new Vector2(430, -8), new Vector2(兵力对比.条长, 28));

    static void BuildBalanceBar(GameScene scene)
    {
        var w = scene.World;
        var bar = CreateUi(w, "兵力对比", scene.Canvas);
        // Anchor and pivot are both the top-left corner, so the position is the offset of the
        // bar's own corner from the canvas's.
        Place(bar, new Vector2(0, 1), new Vector2(0, 1), BalanceBar.TopLeft, BalanceBar.Size);
        var plate = bar.AddComponent<UiImage>();
        plate.Color = GameSkin.BalancePlate;
        plate.CornerRadius = 14;
        plate.OutlineColor = GameSkin.BalanceEdge;
        plate.OutlineWidth = 2;
        plate.RaycastTarget = false;

        // The stretches inside the frame, 3 units in.
        var inner = CreateUi(w, "内", bar);
        var r = inner.Rect!;
        Stretch(r);
        r.OffsetMin = new Vector2(3, 3);
        r.OffsetMax = new Vector2(-3, -3);
        var balance = new 兵力对比 { _条 = bar };
        // Counting starts at 1, so index 0 gets neither a stretch nor a mark. The arrays are
        // indexed by faction number, the same number that picks the colour and the mark's sprite.
        for (var f = 1; f < 兵力对比.最多阵营; f++)
        {
            var seg = CreateUi(w, "段" + f, inner);
            Stretch(seg.Rect!);
            var image = seg.AddComponent<UiImage>();
            image.Color = 战场.阵营颜色[f];
            image.CornerRadius = 5;
            image.RaycastTarget = false;
            balance._段[f] = image;
            // A child of its stretch and centred in it, so the mark follows when the stretch is
            // resized.
            var markNode = CreateUi(w, "标记", seg);
            PlaceCentred(markNode, Vector2.Zero, new Vector2(24, 24));
            var mark = markNode.AddComponent<UiImage>();
            mark.Sprite = GameArt.FactionMark(f);
            mark.PreserveAspect = true;
            mark.RaycastTarget = false;
            balance._标记[f] = mark;
        }
        var labelNode = CreateUi(w, "百分比", inner);
        // The pivot is the label's right edge and the anchor the frame's left edge, so the text
        // box lies outside the bar, to its left: with the bar at x 430 it covers 323 to 433.
        Place(labelNode, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(110, 34));
        var label = labelNode.AddComponent<UiText>();
        label.FontSize = 24;
        label.Bold = true;
        label.Color = Color.White;
        label.OutlineColor = GameSkin.BalanceLabelOutline;
        label.Wrap = false;
        label.RaycastTarget = false;
        balance._百分比 = label;

        bar.SetActive(false);
        // Attached to the battlefield and not to the bar, which starts inactive.
        scene.Battlefield.AddComponent(balance);
        scene.TopPanels.Add(bar);
    }

    static Node BuildPage(World w, Node content, 战况图 chart)
    {
        var page = CreateUi(w, "战况", content);
        Stretch(page.Rect!);

        var plate = CreateUi(w, "底", page);
        PlaceCentred(plate, new Vector2(0, 10), new Vector2(740, 610));
        var bg = plate.AddComponent<UiImage>();
        bg.Color = GameSkin.ChartPlate;
        bg.CornerRadius = 24;
        bg.RaycastTarget = false;

        var soldiers = Plot(w, page, "士兵区", SoldierPlot);
        var towers = Plot(w, page, "塔区", TowerPlot);
        chart._士兵区 = soldiers;
        chart._塔区 = towers;

        // The plots' frames: a base line under each.
        Rule(w, soldiers, "底线", new Vector2(0.5f, 0), new Vector2(0, 2), GameSkin.ChartBaseLine, stretchX: true);
        Rule(w, towers, "底线", new Vector2(0.5f, 0), new Vector2(0, 2), GameSkin.ChartBaseLine, stretchX: true);

        for (var i = 0; i < MaxTicks; i++)
        {
            // The grid line stands in the soldiers' plot but its label hangs 6 units under the
            // towers' plot; the pair is stored together because both must be moved to the same
            // fraction of the width.
            var grid = Rule(w, soldiers, "刻度" + i, new Vector2(0, 0.5f), new Vector2(1.5f, 0), GameSkin.ChartGridLine, stretchY: true);
            var labelNode = CreateUi(w, "刻度字" + i, towers);
            Place(labelNode, Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(80, 34));
            var label = Label(labelNode, 26, TextAlign.UpperCenter);
            chart._刻度.Add((grid, label));
        }
        for (var i = 0; i < MaxLines; i++)
        {
            var bar = Rule(w, soldiers, "淘汰" + i, new Vector2(0, 0.5f), new Vector2(3, 0), Color.White, stretchY: true);
            var mark = Mark(w, soldiers, "淘汰标记" + i, 34);
            chart._淘汰.Add((bar, mark));
        }
        for (var i = 0; i < MaxLines; i++)
        {
            var s = CreateUi(w, "士兵线" + i, soldiers);
            Stretch(s.Rect!);
            var sl = s.AddComponent<UiPolyline>();
            sl.Width = 4.5f;
            var t = CreateUi(w, "塔线" + i, towers);
            Stretch(t.Rect!);
            var tl = t.AddComponent<UiPolyline>();
            tl.Width = 2.5f;
            // One entry holds a side's two curves and its mark; the mark belongs to the soldiers'
            // plot, so it is placed in that plot's coordinates.
            chart._线.Add((sl, tl, Mark(w, soldiers, "标记" + i, 30)));
        }

        chart._士兵标题 = Caption(w, page, "士兵标题", new Vector2(-335, 296), TextAlign.MiddleLeft);
        chart._塔标题 = Caption(w, page, "塔标题", new Vector2(-335, -92), TextAlign.MiddleLeft);
        chart._分钟标题 = Caption(w, page, "分钟标题", new Vector2(350, -262), TextAlign.MiddleRight);
        chart._士兵上限 = Caption(w, page, "士兵上限", new Vector2(350, 296), TextAlign.MiddleRight);
        return page;
    }

    static Node Plot(World w, Node page, string name, (Vector2 Centre, Vector2 Size) at)
    {
        var n = CreateUi(w, name, page);
        PlaceCentred(n, at.Centre, at.Size);
        return n;
    }

    /// <summary>A thin line of a plot: across it (stretched in x) or up it (stretched in y), moved by its anchors.</summary>
    static UiImage Rule(World w, Node plot, string name, Vector2 anchor, Vector2 size, Color colour, bool stretchX = false, bool stretchY = false)
    {
        var n = CreateUi(w, name, plot);
        // Place sets a single anchor point, so the stretching below has to come after it. Callers
        // pass 0 for the size along the stretched direction, which makes the line exactly as long
        // as the plot: a grid line of (1.5, 0) becomes 1.5 by 360.
        var r = Place(n, anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        if (stretchX) (r.AnchorMin, r.AnchorMax) = (new Vector2(0, anchor.Y), new Vector2(1, anchor.Y));
        if (stretchY) (r.AnchorMin, r.AnchorMax) = (new Vector2(anchor.X, 0), new Vector2(anchor.X, 1));
        var image = n.AddComponent<UiImage>();
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    static UiImage Mark(World w, Node plot, string name, float size)
    {
        var n = CreateUi(w, name, plot);
        // Anchored at the plot's lower left corner with a centred pivot, so a position counts from
        // the plot's origin to the mark's middle. The sprite is left unset here.
        Place(n, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var image = n.AddComponent<UiImage>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    static UiText Caption(World w, Node page, string name, Vector2 at, TextAlign align)
    {
        // The text starts (or, aligned right, ends) at the point given.
        var n = CreateUi(w, name, page);
        // Half the box's width of 300, since the box is placed by its centre. A left caption at
        // -335 gets its centre at -185 and starts at -335; a right one at 350 gets 200 and ends at
        // 350.
        var shift = align == TextAlign.MiddleRight ? -150 : 150;
        PlaceCentred(n, at + new Vector2(shift, 0), new Vector2(300, 40));
        return Label(n, 28, align);
    }

    static UiText Label(Node n, float size, TextAlign align)
    {
        var t = n.AddComponent<UiText>();
        t.FontSize = size;
        t.Color = GameSkin.ChartText;
        t.Alignment = align;
        t.Wrap = false;
        t.RaycastTarget = false;
        return t;
    }
}
