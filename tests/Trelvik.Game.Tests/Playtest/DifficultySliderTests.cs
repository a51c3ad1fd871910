/*
 * Presses the difficulty slider in an opened settings panel and reads back the stored pace, the
 * handle and the end labels. PressAcross turns a fraction of the slider's width into a screen
 * click, with 0 at the left edge and 1 at the right.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game.Tests.Shell;

namespace Trelvik.Game.Tests.Playtest;

/// <summary>
/// The difficulty slider as a player meets it: harder to the right, although the stored pace runs the other way
/// (1.2 the hardest, 2.0 the easiest), with its two ends named in the chosen language.
/// </summary>
public class DifficultySliderTests
{
    static void PressAcross(ShellFixture f, UiSlider slider, float fromLeft)
    {
        var (min, size) = slider.Node.Rect!.ScreenRect;
        f.Host.Click(new Vector2(min.X + size.X * fromLeft, min.Y + size.Y / 2));
    }

    /// <summary>
    /// The stored pace falls in a straight line from 2.0 to 1.2: at 0.75 it is 2.0 - 0.75 * 0.8 =
    /// 1.4.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.2f)]
    [InlineData(0.0f, 2.0f)]
    [InlineData(0.75f, 1.4f)]
    public void A_press_further_right_stores_a_harder_pace(float fromLeft, float stored)
    {
        var prefs = PreferenceStore.InMemory();
        // Starts at a pace that none of the cases expects, so a press that changes nothing fails.
        prefs.SetFloat("游戏难度", 1.6f);
        var f = new ShellFixture(prefs: prefs);
        f.Click(f.Scene.SettingsButton);
        f.Frames(30);
        var slider = f.Settings._难度!;

        PressAcross(f, slider, fromLeft);

        Assert.Equal(stored, prefs.GetFloat("游戏难度"), 2);
        Assert.Equal(fromLeft, slider.HandlePosition, 2);
    }

    [Theory]
    [InlineData(0, "简单", "困难")]
    [InlineData(1, "Easy", "Hard")]
    public void The_ends_are_named_easy_on_the_left_and_hard_on_the_right_in_the_chosen_language(int language, string easy, string hard)
    {
        // Starts in the other language, so the labels pass only if choosing from the dropdown
        // renames them.
        var f = new ShellFixture(language: 1 - language);
        f.Click(f.Scene.SettingsButton);
        f.Frames(30);

        f.Settings._dropdown_语言!.Value = language;

        var s = f.Settings;
        Assert.Equal(easy, s._难度简单_string!.Text);
        Assert.Equal(hard, s._难度困难_string!.Text);
        var (min, size) = s._难度!.Node.Rect!.ScreenRect;
        var middle = min.X + size.X / 2;
        Assert.True(s._难度简单_string.Node.Rect!.ScreenRect.Min.X < middle);
        Assert.True(s._难度困难_string.Node.Rect!.ScreenRect.Min.X > middle);
    }
}
