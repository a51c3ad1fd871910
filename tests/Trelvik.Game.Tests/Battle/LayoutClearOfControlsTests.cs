using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game.Tests.Shell;

namespace Trelvik.Game.Tests.Battle;

/// <summary>Random layouts keep every tower, its label and every obstacle clear of the banner and of the battle's
/// buttons and open menus, measured on the real scene's rectangles.</summary>
public class LayoutClearOfControlsTests
{
    /// <summary>A random battle with the banner showing and both menus open; the controls' real screen rectangles.</summary>
    static (ShellFixture F, 战场 Field, List<(string Name, Vector2 Min, Vector2 Size)> Controls) Battle()
    {
        var f = new ShellFixture(language: 0);
        f.RandomStart();
        f.Frames(2);
        var ads = AdService.Of(f.World)!;
        ads.Banner.SetActive(true);
        var item = f.Scene.ItemButton.GetComponent<物>()!;
        item.tanchujutifangfa();
        f.Click(f.Scene.SkinButton);
        Assert.True(f.Host.RunUntil(() => item._is弹出完成, 3), "the item menu never opened");
        f.Frames(30);
        Assert.True(f.Scene.SpeedButton.ActiveInHierarchy, "the speed button is not shown in the battle");
        var itemMenu = f.Scene.ItemButton.Find("物品菜单(Clone)")!;
        var skinMenu = f.Scene.SkinButton.Find("靓菜单(Clone)")!;
        var controls = new List<(string, Vector2, Vector2)>();
        foreach (var (name, node) in new[]
        {
            ("banner", ads.Banner), ("settings button", f.Scene.SettingsButton), ("speed button", f.Scene.SpeedButton),
            ("item button", f.Scene.ItemButton),
            ("skin button", f.Scene.SkinButton), ("item menu", itemMenu), ("skin menu", skinMenu),
        })
        {
            var (min, size) = node.Rect!.ScreenRect;
            controls.Add((name, min, size));
        }
        return (f, f.Scene.Battlefield.GetComponent<战场>()!, controls);
    }

    static bool Overlap((Vector2 Min, Vector2 Size) a, Vector2 bMin, Vector2 bSize) =>
        a.Min.X < bMin.X + bSize.X && bMin.X < a.Min.X + a.Size.X && a.Min.Y < bMin.Y + bSize.Y && bMin.Y < a.Min.Y + a.Size.Y;

    /// <summary>Lays out a fresh field as a start does, after the teardown of the last one.</summary>
    static void Relayout(ShellFixture f, 战场 field, int seed, int factions, int neutrals, int obstacles)
    {
        field.Node.SetActive(false);
        f.Frames(1);
        field.Node.SetActive(true);
        f.World.Random.Seed(seed);
        field.随机刷塔1(factions, neutrals, obstacles, 6);
    }

    [Theory]
    [InlineData(6, 15, 14)]  // the random start, with the most obstacles
    [InlineData(6, 30, 20)]  // a crowded custom start
    [InlineData(2, 0, 0)]
    public void Many_seeded_layouts_never_put_a_tower_its_label_or_an_obstacle_under_a_control(int factions, int neutrals, int obstacles)
    {
        var (f, field, controls) = Battle();
        var faults = new List<string>();
        for (var seed = 1; seed <= 150; seed++)
        {
            Relayout(f, field, seed, factions, neutrals, obstacles);
            var shapes = Shapes(field, () => f.Frames(1));
            foreach (var s in shapes)
                foreach (var (name, min, size) in controls)
                    if (Overlap((s.Min, s.Size), min, size)) faults.Add($"seed {seed}: {s.What} under the {name}");
        }
        Assert.True(faults.Count == 0, $"{faults.Count} overlaps:\n" + string.Join("\n", faults.Take(20)));
    }

    /// <summary>The random start's six sides and a custom start's chosen sides, kept clear of the controls all the
    /// same: a draw that packs the field so that a side finds no room is drawn again.</summary>
    [Theory]
    [InlineData(6, 15, 14)] // the random start
    [InlineData(6, 15, 5)]
    [InlineData(6, 30, 20)] // the most a custom start asks for
    [InlineData(4, 15, 10)]
    public void Every_layout_has_every_side_asked_for(int factions, int neutrals, int obstacles)
    {
        var (f, field, _) = Battle();
        var short_ = new List<string>();
        for (var seed = 1; seed <= 300; seed++)
        {
            Relayout(f, field, seed, factions, neutrals, obstacles);
            var sides = field.Node.Children.Count(n => n.Tag == "ta" && n.GetComponent<塔>()!._阵营 >= 1);
            if (sides != factions || World.Active.Battle()._所有Ai.Count != factions - 1)
                short_.Add($"seed {seed}: {sides} sides, {World.Active.Battle()._所有Ai.Count} computers");
        }
        Assert.True(short_.Count == 0, $"{short_.Count} layouts short of sides:\n" + string.Join("\n", short_.Take(20)));
    }

    /// <summary>The screen rectangles of the field's towers (their pictures at level 4), their labels with their
    /// marks, and its obstacles; <paramref name="frame"/> runs the frame that gives the labels their text.</summary>
    static List<(string What, Vector2 Min, Vector2 Size)> Shapes(战场 field, Action frame)
    {
        var world = field.World;
        var towers = field.Node.Children.Where(n => n.Tag == "ta").ToList();
        // The bun's picture at level 4, measured before its first frame turns it.
        var shapes = towers.Select(t =>
        {
            var size = t.GetComponent<SpriteRenderer>()!.BoundsSize * 1.3f * world.Camera.PixelsPerUnit;
            var c = world.Camera.WorldToScreen(t.Position);
            return (What: $"{t.Name} at {t.Position}", Min: new Vector2(c.X, c.Y) - size / 2, Size: size);
        }).ToList();
        foreach (var o in field.Node.Children.Where(n => n.Tag == "ZhangAiWu"))
        {
            var size = o.GetComponent<SpriteRenderer>()!.BoundsSize * world.Camera.PixelsPerUnit;
            var c = world.Camera.WorldToScreen(o.Position);
            shapes.Add(($"{o.Name} at {o.Position}", new Vector2(c.X, c.Y) - size / 2, size));
        }
        frame(); // the labels get their text and their faction marks
        foreach (var t in towers)
        {
            var label = t.GetComponent<塔>()!._text_bao!;
            shapes.Add(($"label of {t.Name}", label.Node.Rect!.ScreenRect.Min, label.Node.Rect.ScreenRect.Size));
            foreach (var mark in label.Node.Children.Where(m => m.ActiveSelf && m.Rect is not null))
                shapes.Add(($"label mark of {t.Name}", mark.Rect!.ScreenRect.Min, mark.Rect.ScreenRect.Size));
        }
        return shapes;
    }

    [Fact]
    public void A_battle_opened_at_launch_keeps_clear_of_the_controls_too()
    {
        var faults = new List<string>();
        for (var seed = 1; seed <= 40; seed++)
        {
            var prefs = PreferenceStore.InMemory();
            prefs.SetInt("新手教程", 1);
            var session = new GameSession(new SceneOptions { StartRandomBattle = true }, prefs, seed: seed);
            var host = new HeadlessHost(1f / 60f, session.World);
            var field = session.Scene.Battlefield.GetComponent<战场>()!;
            Assert.NotNull(field._控件区域);
            var controls = field._控件区域!().ToList();
            Assert.Equal(controls.Count, field._让开区域.Count);
            foreach (var s in Shapes(field, () => host.Step(1)))
                foreach (var c in controls)
                    if (Overlap((s.Min, s.Size), c.Min, c.Size)) faults.Add($"seed {seed}: {s.What} under the control at {c.Min} {c.Size}");
        }
        Assert.True(faults.Count == 0, $"{faults.Count} overlaps:\n" + string.Join("\n", faults.Take(20)));
    }

    /// <summary>Random battles opened at launch, in both languages: the marks lesson never covers a bun's label,
    /// a button, the banner or the balance bar, and in nearly every layout no bun or monster either (a field may be
    /// too full for a clear place; then it covers the fewest).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_marks_lesson_covers_no_label_and_nearly_always_no_bun(int language)
    {
        var faults = new List<string>();
        var onBuns = 0;
        const int seeds = 60;
        for (var seed = 1; seed <= seeds; seed++)
        {
            var prefs = PreferenceStore.InMemory();
            prefs.SetInt("新手教程", 1);
            prefs.SetInt("yuyan", language);
            var session = new GameSession(new SceneOptions { StartRandomBattle = true }, prefs, seed: seed);
            var host = new HeadlessHost(1f / 60f, session.World);
            host.Step(2);
            var lesson = 标记课.Of(session.World)!;
            Assert.True(lesson.显示中, $"seed {seed}: the lesson is not shown");
            var drawn = Units.MarksLessonTests.Drawn(lesson);
            var field = session.Scene.Battlefield.GetComponent<战场>()!;
            var towers = field.Node.Children.Where(n => n.Tag == "ta").ToList();
            foreach (var t in towers)
            {
                var label = t.GetComponent<塔>()!._text_bao!.Node;
                foreach (var part in label.Children.Where(m => m.ActiveSelf && m.Rect is not null).Append(label))
                    if (Units.MarksLessonTests.Overlap(drawn, part.Rect!.ScreenRect)) faults.Add($"seed {seed}: over the label of {t.Name}");
            }
            foreach (var c in field._控件区域!().Take(5).Append(session.World.Find("Canvas/兵力对比")!.Rect!.ScreenRect))
                if (Units.MarksLessonTests.Overlap(drawn, c)) faults.Add($"seed {seed}: over the control at {c.Min} {c.Size}");
            var cam = session.World.Camera;
            if (towers.Concat(field.Node.Children.Where(n => n.Tag == "ZhangAiWu")).Any(n =>
                {
                    var size = n.GetComponent<SpriteRenderer>()!.BoundsSize * cam.PixelsPerUnit;
                    var c = cam.WorldToScreen(n.Position);
                    return Units.MarksLessonTests.Overlap(drawn, (new Vector2(c.X, c.Y) - size / 2, size));
                }))
                onBuns++;
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Take(20)));
        Assert.True(onBuns <= seeds / 6, $"the lesson covers a bun or a monster in {onBuns} of {seeds} layouts");
    }

    [Fact]
    public void The_rectangles_kept_clear_cover_every_control_and_open_menu()
    {
        var (f, field, controls) = Battle();
        Relayout(f, field, 3, 6, 15, 14);
        foreach (var (name, min, size) in controls)
            Assert.True(field._让开区域.Any(r => r.Min.X <= min.X + 0.5f && r.Min.Y <= min.Y + 0.5f
                && r.Min.X + r.Size.X >= min.X + size.X - 0.5f && r.Min.Y + r.Size.Y >= min.Y + size.Y - 0.5f),
                $"the {name} at {min} {size} is not kept clear");
    }
}
