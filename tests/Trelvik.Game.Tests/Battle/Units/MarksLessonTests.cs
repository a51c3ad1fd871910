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
