using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

/// <summary>The one lesson on the marks and the card: when it comes, what ends it, and that it is learnt for good.</summary>
public sealed class MarksLessonTests
{
    [Fact]
    public void It_waits_for_a_computer_bun_on_screen_stays_until_one_s_card_was_read_and_is_then_learnt_for_good()
    {
        var f = new BattleFixture();
        var lesson = 标记课.Of(f.World)!;
        f.Tower(1, -3, 0);
        f.Tower(0, 3, 0);
        f.Host.Step();
        Assert.False(lesson.显示中); // no computer bun yet

        var far = f.Tower(2, 40, 0); // off the screen
        f.Host.Step();
        Assert.False(lesson.显示中);

        var foe = f.Tower(3, 0, 3);
        f.Host.Step();
        Assert.True(lesson.显示中);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.标记课), lesson.GetComponent<UiText>()!.Text);
        // Above the tutorial's lesson line (at the field's y = -4), clear of it.
        var line = f.World.Camera.WorldToScreen(new Vector3(0, -4, 0)).Y;
        Assert.True(lesson.Node.Position.Y - lesson.Node.Rect!.Height / 2 > line + 25, $"lesson at {lesson.Node.Position.Y}, line at {line}");

        // A look at a neutral bun's card does not count; a glance at the computer's is not enough; a second is.
        f.Host.MoveTo(f.Host.ToScreen(new Vector3(3, 0, 0)));
        f.Run(2);
        Assert.True(lesson.显示中);
        f.Host.MoveTo(f.Host.ToScreen(foe.Node.Position));
        f.Run(0.5f);
        Assert.True(lesson.显示中);
        f.Run(0.6f);
        Assert.False(lesson.显示中);
        Assert.True(File_d_x.读取标记课(World.Active.Prefs));
        Assert.Equal(1, f.World.Prefs.GetInt("阵营标记课"));
        _ = far;

        f.Host.MoveTo(f.Host.ToScreen(new Vector3(-6, -4, 0)));
        f.Run(1);
        Assert.False(lesson.显示中);
    }

    [Fact]
    public void In_the_tutorial_it_comes_with_the_first_lesson_under_the_lesson_line_and_a_pause_hides_it()
    {
        var f = new Trelvik.Game.Tests.Tutorial.TutorialFixture();
        f.Start();
        f.Host.Step(2);
        var lesson = 标记课.Of(f.World)!;
        Assert.True(lesson.显示中); // the tutorial's computer bun is on screen from the start
        var line = f.World.Camera.WorldToScreen(new Vector3(0, -4, 0)).Y;
        // The lesson line stands about 30 units either side of its middle, and grows upwards with a second line.
        var top = lesson.Node.Position.Y + lesson.Node.Rect!.Height / 2;
        Assert.True(top < line - 40, $"lesson up to {top}, line at {line}");
        Assert.True(lesson.Node.Position.Y - lesson.Node.Rect.Height / 2 > 0);
        Assert.Equal(Screen.Height * 标记课.教程高度, lesson.Node.Position.Y, 1);
        // Clear of the item menu, which the second lesson slides out at the bottom left.
        var button = f.World.Find("Canvas/物")!;
        var (bmin, bsize) = button.Rect!.ScreenRect;
        Assert.True(lesson.Node.Position.X - lesson.GetComponent<UiText>()!.PreferredWidth / 2 > bmin.X + bsize.X + 400);

        f.World.Time.TimeScale = 0;
        f.Host.Step();
        Assert.False(lesson.显示中);
    }

    /// <summary>The lesson's text as drawn: its widest line by its wrapped height, around its place.</summary>
    internal static (Vector2 Min, Vector2 Size) Drawn(标记课 lesson)
    {
        var t = lesson.GetComponent<UiText>()!;
        var size = new Vector2(MathF.Min(t.PreferredWidth, lesson.Node.Rect!.Width), t.PreferredHeight);
        var p = lesson.Node.Position;
        return (new Vector2(p.X, p.Y) - size / 2, size);
    }

    internal static bool Overlap((Vector2 Min, Vector2 Size) a, (Vector2 Min, Vector2 Size) b) =>
        a.Min.X < b.Min.X + b.Size.X && b.Min.X < a.Min.X + a.Size.X && a.Min.Y < b.Min.Y + b.Size.Y && b.Min.Y < a.Min.Y + a.Size.Y;

    [Fact]
    public void In_a_battle_it_leaves_the_top_for_a_clear_place_when_a_bun_s_label_stands_there()
    {
        var f = new BattleFixture();
        var lesson = 标记课.Of(f.World)!;
        // A bun at the top of the field, in the middle: its label reaches up into the lesson's usual place.
        var topY = f.World.Camera.ScreenToWorld(new Vector3(Screen.Width / 2f, Screen.Height * 0.88f, 0)).Y;
        var top = f.Tower(0, 0, topY);
        // Its label where the layout puts one: on the picture's top edge.
        var height = top.Node.GetComponent<SpriteRenderer>()!.BoundsSize.Y;
        var at = f.World.Camera.WorldToScreen(top.Node.Position + new Vector3(0, height / 2, 0));
        var label = f.World.Instantiate(f.Field.GetComponent<战场>()!._text_bao!, new Vector3(at.X, at.Y, 0), 0, f.Scene.TowerLabels)
            .GetComponent<UiText>()!;
        top._text_bao = label;
        f.Tower(2, -6, -2);
        f.Host.Step(2);
        Assert.True(lesson.显示中);
        var usual = (Min: new Vector2(Screen.Width / 2f, Screen.Height * 标记课.战斗高度) - Drawn(lesson).Size / 2, Drawn(lesson).Size);
        Assert.True(Overlap(usual, label.Node.Rect!.ScreenRect), "the label does not reach the lesson's usual place");

        var drawn = Drawn(lesson);
        foreach (var n in World.Active.Battle()._所有塔)
            foreach (var r in 战场.塔的屏幕范围(World.Active, n.Position))
                Assert.False(Overlap(drawn, r), $"the lesson at {lesson.Node.Position} covers the bun at {n.Position}");
        Assert.False(Overlap(drawn, label.Node.Rect!.ScreenRect));
        var bar = f.World.Find("Canvas/兵力对比")!.Rect!.ScreenRect;
        Assert.False(Overlap(drawn, bar));
        // Still as near the top as it can be: it has only moved aside or a little down.
        Assert.True(lesson.Node.Position.Y > Screen.Height / 2f, $"lesson at {lesson.Node.Position}");
    }

    [Fact]
    public void With_the_marks_switched_off_it_speaks_only_of_the_card()
    {
        var f = new BattleFixture();
        var lesson = 标记课.Of(f.World)!;
        f.Tower(1, -3, 0);
        f.Tower(2, 3, 0);
        foreach (var (lang, star, mark) in new[] { (0, "星形", "标记"), (1, "star", "mark") })
        {
            f.World.Prefs.SetInt("yuyan", lang);
            File_d_x.写入阵营标记(World.Active.Prefs, false);
            f.Host.Step();
            var text = lesson.GetComponent<UiText>()!.Text;
            Assert.True(lesson.显示中);
            Assert.Equal(语言.取(World.Active.Prefs, 词条.卡片课), text);
            Assert.DoesNotContain(star, text);
            Assert.DoesNotContain(mark, text);
            File_d_x.写入阵营标记(World.Active.Prefs, true);
            f.Host.Step();
            Assert.Equal(语言.取(World.Active.Prefs, 词条.标记课), lesson.GetComponent<UiText>()!.Text);
        }
    }

    [Fact]
    public void In_both_languages_it_names_the_player_s_star_and_the_card()
    {
        var f = new BattleFixture();
        foreach (var (lang, words) in new[] { (0, "星形"), (1, "star") })
        {
            f.World.Prefs.SetInt("yuyan", lang);
            Assert.Contains(words, 语言.取(World.Active.Prefs, 词条.标记课));
        }
    }
}
