/*
 * Ends battles by force with EndBattle and follows the game-over panel from there. The panel opens
 * at 10 by 10, grows to 800 by 880 within some 25 frames, and only then writes the statistics, so
 * the number of frames a test runs decides which stage it sees. Music stays muted while the panel
 * is open. The main menu button leads back to the start panel, and play again depends on how the
 * last battle was started.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>The game-over panel: growth, result, statistics, firework, music, and what its two buttons lead to.</summary>
public class GameOverTests
{
    /// <summary>
    /// Counts live components, so it falls back to 0 once the firework's node is destroyed.
    /// </summary>
    static int Fireworks(ShellFixture f) => f.World.FindAll<烟花>().Count;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_shows_its_picture_and_only_a_victory_launches_one_firework(bool victory)
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.EndBattle(victory);
        f.Frames(1);
        Assert.Same(victory ? GameArt.Victory : GameArt.Defeat, f.GameOver._胜利OR失败!.Sprite);
        Assert.Equal(victory ? 1 : 0, Fireworks(f));
        Assert.Contains(f.Audio.Played, p => p.Clip == (victory ? GameSounds.Victory : GameSounds.Defeat).Name);
        // The battle screen is cleared: the battlefield torn down, the in-game buttons gone.
        Assert.False(f.Scene.Battlefield.ActiveSelf);
        Assert.Empty(f.Towers());
        Assert.False(f.Scene.SettingsButton.ActiveSelf);
        Assert.False(f.Scene.ItemButton.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0, "胜利")]
    [InlineData(false, 0, "失败")]
    [InlineData(true, 1, "Victory")]
    [InlineData(false, 1, "Defeat")]
    public void The_title_above_the_statistics_says_what_happened_in_the_chosen_language(bool victory, int language, string title)
    {
        var f = new ShellFixture(language: language);
        f.RandomStart();
        f.EndBattle(victory);
        f.Frames(30);
        var t = f.GameOver._结果标题!;
        Assert.Equal(title, t.Text);
        Assert.True(t.Node.ActiveInHierarchy);
        // Between the picture and the first statistic.
        var (titleMin, _) = t.Node.Rect!.ScreenRect;
        var (pictureMin, _) = f.GameOver._胜利OR失败!.Node.Rect!.ScreenRect;
        // The parent is measured, not the value's text alone, since the title must clear the whole
        // row.
        var (statMin, statSize) = f.GameOver._游戏用时_text!.Node.Parent!.Rect!.ScreenRect;
        // Screen Y grows upwards, so the title's lower edge must not lie below the row's upper
        // edge, give or take 1. For a row at 300 that is 40 high, the title must start at 339 or
        // higher.
        Assert.True(titleMin.Y >= statMin.Y + statSize.Y - 1, "the title overlaps the statistics");
        Assert.True(pictureMin.Y >= titleMin.Y + t.Node.Rect.Height - 1, "the title overlaps the picture");
    }

    [Fact]
    public void The_panel_grows_from_10_to_800_by_880_and_writes_the_statistics_only_once_grown()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Frames(2);
        // 125 seconds are 2 minutes and 5 seconds, shown below as 02:05.
        World.Active.Battle()._开局时间 = 125;
        World.Active.Battle()._对塔造成伤害 = 17;
        World.Active.Battle()._消灭小兵数量 = 9;
        World.Active.Battle()._生成小兵数量 = 40;
        var rect = f.Scene.GameOverPanel.Rect!;
        Assert.Equal(new Vector2(10, 10), rect.Size);
        f.EndBattle(false);
        // A marker that no statistic would produce. It is set after EndBattle because opening the
        // panel blanks these texts, and it must survive until the panel is fully grown.
        f.GameOver._游戏用时_text!.Text = "old";
        f.Frames(10);
        // Strictly between the two end sizes, so the panel is caught while growing.
        Assert.InRange(rect.Size.X, 11, 799);
        Assert.Equal("old", f.GameOver._游戏用时_text.Text);
        f.Frames(15);
        Assert.Equal(new Vector2(800, 880), rect.Size);
        Assert.Equal("02:05", f.GameOver._游戏用时_text.Text);
        Assert.Equal(("17", "9", "40"), (f.GameOver._造成伤害_text!.Text, f.GameOver._秒灭的兵_text!.Text, f.GameOver._生成的兵_text!.Text));
        // The contents grow with the panel and stand at full size once it is open.
        Assert.Equal(Vector3.One, f.Scene.GameOverPanel.Find("内容")!.LocalScale);
    }

    [Fact]
    public void Music_is_muted_exactly_while_the_panel_is_open_and_a_second_opening_grows_from_10_by_10_again()
    {
        var f = new ShellFixture();
        var music = f.Scene.SoundManager.GetComponent<声音管理>()!._声音源;
        f.RandomStart();
        Assert.False(music.Mute);
        f.EndBattle(true);
        Assert.True(music.Mute);
        f.Frames(30);
        f.Click(f.Scene.GameOverPanel, "返回菜单");
        Assert.False(f.Scene.GameOverPanel.ActiveSelf);
        Assert.False(music.Mute);
        Assert.Equal(new Vector2(10, 10), f.Scene.GameOverPanel.Rect!.Size);
        f.Frames(1);
        Assert.Equal(0, Fireworks(f)); // the live firework went with the panel

        f.RandomStart();
        f.EndBattle(false);
        f.Frames(1);
        // One frame in, the panel must still be small; had it kept its old size it would stand at
        // 800.
        Assert.InRange(f.Scene.GameOverPanel.Rect!.Size.X, 10, 60);
    }

    [Fact]
    public void Left_before_it_has_grown_the_panel_stays_closed_and_the_next_game_over_grows_it_again()
    {
        var f = new ShellFixture();
        var rect = f.Scene.GameOverPanel.Rect!;
        f.RandomStart();
        f.EndBattle(false);
        f.Frames(10);
        // The button's own handler: while the panel grows, its button moves out from under a held pointer.
        f.GameOver.返回菜单();
        Assert.False(f.Scene.GameOverPanel.ActiveInHierarchy);
        // Longer than a full growth takes, so a growth that went on after closing would show in
        // the size.
        f.Frames(40);
        Assert.Equal(new Vector2(10, 10), rect.Size);

        f.RandomStart();
        World.Active.Battle()._开局时间 = 61;
        f.EndBattle(true);
        // The marker again: if the broken-off growth had left something behind, the statistics
        // could be written too early and replace it.
        f.GameOver._游戏用时_text!.Text = "old";
        f.Frames(1);
        Assert.InRange(rect.Size.X, 10, 60);
        Assert.Equal("old", f.GameOver._游戏用时_text.Text);
        f.Frames(25);
        Assert.Equal(new Vector2(800, 880), rect.Size);
        // 61 seconds give 01:01, the time of this battle and not of the one left early.
        Assert.Equal("01:01", f.GameOver._游戏用时_text.Text);
    }

    [Fact]
    public void While_it_grows_the_panel_shows_none_of_the_last_game_s_statistics()
    {
        var f = new ShellFixture();
        f.RandomStart();
        // Distinct values other than zero, so anything left over from this battle would be seen in
        // the next panel.
        World.Active.Battle()._开局时间 = 61;
        World.Active.Battle()._对塔造成伤害 = 17;
        World.Active.Battle()._消灭小兵数量 = 9;
        World.Active.Battle()._生成小兵数量 = 40;
        f.EndBattle(false);
        f.Frames(30);
        Assert.Equal("01:01", f.GameOver._游戏用时_text!.Text);
        f.GameOver.返回菜单();
        f.Frames(2);

        f.RandomStart();
        f.EndBattle(false);
        // Few enough frames that the second panel is still growing, which the size check confirms
        // before the texts are read.
        f.Frames(5);
        Assert.InRange(f.Scene.GameOverPanel.Rect!.Size.X, 11, 799);
        var shown = new[] { f.GameOver._游戏用时_text, f.GameOver._造成伤害_text!, f.GameOver._秒灭的兵_text!, f.GameOver._生成的兵_text! };
        Assert.All(shown, t => Assert.Equal("", t.Text));
    }

    [Fact]
    public void A_firework_is_removed_once_all_its_particles_are_gone()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.EndBattle(true);
        f.Frames(2);
        Assert.Equal(1, Fireworks(f));
        Assert.Contains(f.Audio.Played, p => p.Clip == GameSounds.FireworkRise.Name);
        // The wait has a limit, so a firework that never ends fails the test and does not hang it.
        Assert.True(f.Host.RunUntil(() => Fireworks(f) == 0, 6), "the firework never went");
        Assert.Contains(f.Audio.Played, p => p.Clip == GameSounds.FireworkBurst.Name);
        // Closing the panel also removes the firework, so the panel must still be open for this to
        // prove that it went by itself.
        Assert.True(f.Scene.GameOverPanel.ActiveSelf);
    }

    [Fact]
    public void Main_menu_goes_back_to_the_start_panel_with_the_game_running()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.EndBattle(true);
        // Lets the panel finish growing first, so that its button stands still under the click.
        f.Frames(25);
        f.Click(f.Scene.GameOverPanel, "返回菜单");
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
        Assert.True(f.Scene.MainMenuBall.ActiveInHierarchy);
        Assert.True(f.Scene.SettingsButton.ActiveInHierarchy);
        Assert.False(f.Scene.ItemButton.ActiveInHierarchy);
        Assert.Equal(1, f.World.Time.TimeScale);
    }

    [Fact]
    public void Play_again_after_a_random_start_starts_a_new_random_battle()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.EndBattle(false);
        f.Frames(25);
        f.Click(f.Scene.GameOverPanel, "再来一局");
        Assert.False(f.Scene.GameOverPanel.ActiveSelf);
        Assert.True(f.Scene.Battlefield.ActiveSelf);
        var towers = f.Towers();
        // 6 owned towers and 15 neutral ones, whose faction is 0, make 21 in a new random battle.
        // The obstacles vary from game to game, so they are checked by range.
        Assert.Equal(6, towers.Count(t => f.Faction(t) != 0));
        Assert.Equal(15, towers.Count(t => f.Faction(t) == 0));
        Assert.InRange(f.Obstacles(), 5, 14);
        Assert.Empty(f.World.Exceptions);
    }

    [Fact]
    public void Play_again_after_a_custom_start_reopens_the_custom_game_with_the_last_numbers()
    {
        var f = new ShellFixture();
        f.Click(f.Consent.Node);
        // The random start is wired last, yet the player's own start is what counts.
        f.Click(f.CustomButton);
        f.SetSlider(f.Custom._电脑_Slider!, 2);
        f.Click(f.Scene.CustomPanel, "开始");
        f.EndBattle(true);
        f.Frames(25);
        f.Click(f.Scene.GameOverPanel, "再来一局");
        // Unlike after a random start, no battle begins at once: the player gets the custom panel
        // back with the chosen 2 still in it.
        Assert.True(f.Scene.CustomPanel.ActiveInHierarchy);
        Assert.Equal("2", f.Custom._电脑数量!.Text);
        f.Click(f.Scene.CustomPanel, "开始");
        // The 2 computers chosen on the slider and the player own one tower each, which makes 3.
        Assert.Equal(3, f.Towers().Count(t => f.Faction(t) != 0));
    }

    [Fact]
    public void Delete_children_removes_everything_active_below_and_keeps_the_parent()
    {
        var f = new ShellFixture();
        var parent = f.World.CreateNode("p");
        // The tree is p over a over b, with an inactive node beside a: b shows that deeper levels
        // go too, and the inactive one that it is passed over.
        var a = f.World.CreateNode("a", parent);
        var b = f.World.CreateNode("b", a);
        var hidden = f.World.CreateNode("hidden", parent);
        hidden.SetActive(false);
        f.GameOver.循环删除子物体(parent);
        // The nodes are checked after a frame, once their destruction has taken effect.
        f.Frames(1);
        Assert.True(parent.Exists());
        Assert.False(a.Exists());
        Assert.False(b.Exists());
        Assert.True(hidden.Exists());
    }
}
