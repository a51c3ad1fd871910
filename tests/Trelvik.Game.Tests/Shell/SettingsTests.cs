/*
 * Covers opening and closing the settings panel by its button, Esc and direct calls, and what that
 * does to the game behind it. Opening hides the menu beneath and grows the panel over some frames;
 * in a battle the time scale drops to 0 when the growth ends, and closing brings it back to 1. The
 * tests therefore count frames: a few leave the panel still growing, 20 or more let it finish. The
 * last tests check when each control writes to the preference store.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>The settings panel over the menus and during a battle: pause, resume, main menu, stored values, Esc.</summary>
public class SettingsTests
{
    static float MenuX(ShellFixture f) => f.Settings._UI返回菜单!.AnchoredPosition.X;

    [Fact]
    public void Over_the_start_panel_it_hides_the_panel_and_resume_and_gives_both_back_on_closing()
    {
        var f = new ShellFixture();
        f.Click(f.Scene.SettingsButton);
        Assert.True(f.Scene.SettingsPanel.ActiveInHierarchy);
        Assert.False(f.Scene.StartPanel.ActiveSelf);
        // There is no battle to go back to, so the resume button is hidden and the main menu
        // button moves from 0 to 160.
        Assert.False(f.Settings._UI回到游戏!.ActiveSelf);
        Assert.Equal(160, MenuX(f));
        // Remembers which panel was hidden and must be given back: 1 for the start panel, 2 for
        // the tutorial entry, 0 for none.
        Assert.Equal(1, f.Settings._开始界面or新手教程);

        f.Host.PressKey(Key.Escape);
        Assert.False(f.Scene.SettingsPanel.ActiveSelf);
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
        Assert.Equal(0, MenuX(f));
        Assert.Equal(0, f.Settings._开始界面or新手教程);
        Assert.Equal(1, f.World.Time.TimeScale);
    }

    [Fact]
    public void During_a_battle_it_pauses_only_once_grown_and_resume_lets_the_battle_go_on()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Frames(30);
        // The battle's own clock is noted before opening. It runs on a little while the panel
        // grows, if at all, and is compared once the pause holds.
        var clock = World.Active.Battle()._开局时间;
        f.Click(f.Scene.SettingsButton);
        Assert.True(f.Settings._UI回到游戏!.ActiveInHierarchy);
        Assert.Equal(0, MenuX(f));
        Assert.Equal(1, f.World.Time.TimeScale);
        f.Frames(5);
        Assert.Equal(1, f.World.Time.TimeScale); // still growing
        f.Frames(20);
        Assert.Equal(new Vector2(800, 880), f.Scene.SettingsPanel.Rect!.Size);
        Assert.Equal(0, f.World.Time.TimeScale);

        f.Host.Run(3);
        Assert.Equal(clock, World.Active.Battle()._开局时间); // the battle stands still

        f.Click(f.Scene.SettingsPanel, "回到游戏");
        Assert.False(f.Scene.SettingsPanel.ActiveSelf);
        // Closing puts the size back to 10 by 10 at once, which is where the next opening starts
        // to grow.
        Assert.Equal(new Vector2(10, 10), f.Scene.SettingsPanel.Rect!.Size);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.Equal(21, f.Towers().Count);
        f.Host.Run(2.1f);
        Assert.True(World.Active.Battle()._开局时间 > clock);
    }

    [Fact]
    public void Esc_opens_the_settings_during_a_battle_and_closes_them_again()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Host.PressKey(Key.Escape);
        Assert.True(f.Scene.SettingsPanel.ActiveInHierarchy);
        f.Frames(25);
        Assert.Equal(0, f.World.Time.TimeScale);
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Scene.SettingsPanel.ActiveSelf);
        Assert.Equal(1, f.World.Time.TimeScale);
    }

    /// <summary>
    /// Growth ends in a pause, so a growth left running after the close would stop a game with no
    /// panel on screen. The 40 frames are more than a full growth needs.
    /// </summary>
    [Fact]
    public void Closed_before_it_has_grown_the_panel_does_not_pause_the_game_afterwards()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Host.PressKey(Key.Escape);
        f.Frames(3);
        f.Host.PressKey(Key.Escape);
        f.Frames(40);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.False(f.Scene.SettingsPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    public void Opened_closed_and_opened_again_quickly_the_panel_grows_once_to_full_size_and_pauses(int framesApart)
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Frames(10);
        // Runs open, close, open, so the panel ends up open. PressKey takes up a frame itself,
        // which is why one less is waited: framesApart 3 means a press and two more frames.
        for (var i = 0; i < 3; i++)
        {
            if (framesApart == 0)
            {
                // All three within one frame.
                if (i % 2 == 0) f.Settings.打开设置();
                else f.Settings.回到游戏();
            }
            else
            {
                f.Host.PressKey(Key.Escape);
                f.Frames(framesApart - 1);
            }
        }
        Assert.True(f.Scene.SettingsPanel.ActiveSelf);
        var rect = f.Scene.SettingsPanel.Rect!;
        // Even 10 frames after the last opening it must not be at full width; a growth left over
        // from the first opening would have brought it there sooner.
        Assert.True(rect.Size.X < 800, $"already {rect.Size} before growing");
        f.Frames(25);
        Assert.Equal(new Vector2(800, 880), rect.Size);
        Assert.Equal(0, f.World.Time.TimeScale);
        // A second growth still running would change the size again during this time.
        f.Host.Run(1);
        Assert.Equal(new Vector2(800, 880), rect.Size);
    }

    [Fact]
    public void Closed_while_growing_the_panel_stops_growing_and_the_next_opening_grows_from_closed()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Host.PressKey(Key.Escape);
        f.Frames(5);
        f.Host.PressKey(Key.Escape);
        var rect = f.Scene.SettingsPanel.Rect!;
        f.Frames(30);
        Assert.Equal(new Vector2(10, 10), rect.Size);
        f.Host.PressKey(Key.Escape);
        // Just after reopening, the width must be near 10. A larger value would mean that the
        // broken-off growth went on from where it stopped.
        Assert.InRange(rect.Size.X, 10, 60);
        f.Frames(25);
        Assert.Equal(new Vector2(800, 880), rect.Size);
        Assert.Equal(0, f.World.Time.TimeScale);
    }

    [Fact]
    public void Esc_does_nothing_over_the_game_over_panel_or_the_agreement_dialog()
    {
        var f = new ShellFixture();
        f.Click(f.Scene.StartPanel, "用户协议");
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Scene.SettingsPanel.ActiveSelf);
        // The dialog has to be closed before a battle can be started; the second half of the test
        // then tries Esc over the game-over panel.
        f.Click(f.Scene.AgreementDialog, "同意");
        f.RandomStart();
        f.EndBattle(true);
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Scene.SettingsPanel.ActiveSelf);
    }

    [Fact]
    public void Main_menu_from_a_battle_tears_the_battle_down_and_shows_the_menus()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Frames(60);
        // Makes sure there are towers to remove, so the empty lists below show a real teardown.
        Assert.NotEmpty(World.Active.Battle()._所有塔);
        f.Click(f.Scene.SettingsButton);
        // Waits until the game is paused, so the time scale of 1 below shows that leaving through
        // the menu button lifts the pause too.
        f.Frames(25);
        f.Click(f.Scene.SettingsPanel, "返回菜单");
        f.Frames(1);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.False(f.Scene.Battlefield.ActiveSelf);
        Assert.Empty(f.Towers());
        Assert.Empty(World.Active.Battle()._所有塔);
        Assert.Equal(0, f.Scene.Battlefield.ChildCount);
        Assert.False(f.Scene.SettingsPanel.ActiveSelf);
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
        Assert.False(f.Scene.ItemButton.ActiveInHierarchy);
        Assert.Empty(f.World.Exceptions);
    }

    [Fact]
    public void An_item_menu_left_open_is_gone_when_the_next_battle_starts()
    {
        var f = new ShellFixture();
        f.RandomStart();
        // Puts the menu under the item button directly, without a click, so it is still open when
        // the player leaves the battle.
        f.World.Instantiate(f.Scene.Templates["物品菜单"], f.Scene.ItemButton);
        f.Frames(2);
        f.Host.PressKey(Key.Escape);
        f.Frames(25);
        f.Click(f.Scene.SettingsPanel, "返回菜单");
        f.RandomStart();
        Assert.Equal(0, f.Scene.ItemButton.ChildCount);
        Assert.Empty(f.World.Exceptions);
    }

    [Fact]
    public void The_volume_is_heard_at_once_and_stored_only_when_the_panel_closes()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetFloat("声音大小", 0.8f);
        var f = new ShellFixture(prefs: prefs);
        f.Click(f.Scene.SettingsButton);
        f.Frames(25);
        Assert.Equal(0.8f, f.Settings._声音大小!.Value, 3);
        f.SetSlider(f.Settings._声音大小, 0.25f);
        Assert.Equal(0.25f, f.World.Audio.MasterVolume, 2);
        // The slider already changes what is heard, but the store keeps 0.8 until Esc closes the
        // panel.
        Assert.Equal(0.8f, prefs.GetFloat("声音大小"), 3);
        f.Host.PressKey(Key.Escape);
        Assert.Equal(0.25f, prefs.GetFloat("声音大小"), 2);
    }

    /// <summary>
    /// Both a missing value and a stored 0 show as 2, while 1.5 is shown as it stands. Unlike the
    /// volume, a change is stored without closing the panel.
    /// </summary>
    [Theory]
    [InlineData(null, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1.5f, 1.5f)]
    public void The_difficulty_slider_shows_the_stored_difficulty_and_stores_its_changes(float? stored, float shown)
    {
        var prefs = PreferenceStore.InMemory();
        if (stored is { } s) prefs.SetFloat("游戏难度", s);
        var f = new ShellFixture(prefs: prefs);
        f.Click(f.Scene.SettingsButton);
        Assert.Equal(shown, f.Settings._难度!.Value, 3);
        f.SetSlider(f.Settings._难度, 1.3f);
        Assert.Equal(1.3f, prefs.GetFloat("游戏难度"), 2);
        Assert.Equal(1.3f, File_d_x.读取游戏难度(World.Active.Prefs), 2);
    }

    /// <summary>
    /// The stored 0.2 is passed over while the tutorial is not yet done, and the slider shows 0.6.
    /// </summary>
    [Fact]
    public void Before_the_tutorial_is_done_the_volume_slider_starts_at_0_6()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetFloat("声音大小", 0.2f);
        var f = new ShellFixture(tutorial: null, prefs: prefs);
        f.Click(f.Scene.SettingsButton);
        Assert.Equal(0.6f, f.Settings._声音大小!.Value, 3);
        // Opened over the tutorial entry, which it hides and gives back.
        Assert.Equal(2, f.Settings._开始界面or新手教程);
        Assert.False(f.Scene.TutorialEntry!.ActiveSelf);
        f.Host.PressKey(Key.Escape);
        Assert.True(f.Scene.TutorialEntry.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_marks_switch_shows_the_stored_choice_and_stores_each_click_at_once(int? stored, bool shown)
    {
        var prefs = PreferenceStore.InMemory();
        if (stored is { } s) prefs.SetInt("阵营标记", s);
        var f = new ShellFixture(prefs: prefs);
        f.Click(f.Scene.SettingsButton);
        f.Frames(30); // grown open
        var toggle = f.Settings._阵营标记!;
        Assert.Equal(shown, toggle.IsOn);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.阵营标记设置), f.Settings._阵营标记_string!.Text);
        f.Click(toggle.Node);
        Assert.Equal(!shown, toggle.IsOn);
        // The default of -1 tells a missing value from a stored 0, so the check for 0 passes only
        // if the click really wrote it.
        Assert.Equal(shown ? 0 : 1, prefs.GetInt("阵营标记", -1));
        Assert.Equal(!shown, File_d_x.读取阵营标记(World.Active.Prefs));
    }
}
