/*
 * Each test opens a fresh session on the menus with its own in-memory preferences, so no setting
 * carries over to another test. It reaches a panel through a click or the panel's own handler,
 * steps the host until the panel is laid out or grown, and then takes a shot. Pixels sampled from
 * the shot, on a 1920 × 1080 screen with y up, prove that something was drawn, while component
 * values prove what it says.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Tests.Items;
using Trelvik.Tests.Window;

namespace Trelvik.Tests.Shell;

/// <summary>
/// The shell's panels drawn by the real renderer in both languages, including a victory with its firework.
/// Screens go to artifacts/screenshots/shell.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class ShellScreensTests(GlThread gl)
{
    readonly GameShots _shots = new(gl, "shell");

    (GameSession Session, HeadlessHost Host) Open(int language)
    {
        var prefs = PreferenceStore.InMemory();
        // The tutorial counts as done and the agreement as given, so the session opens on the
        // plain start panel. Language 0 is Chinese and 1 is English.
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("yuyan", language);
        prefs.SetInt("协议同意", 1);
        var session = new GameSession(new SceneOptions { Adverts = new AdvertSettings { Offline = true } }, prefs, null, new FixedNetwork(false), new RecordingAudioBackend(), gl.Fonts, seed: 4);
        var host = new HeadlessHost(world: session.World);
        host.Step(2);
        return (session, host);
    }

    /// <summary>
    /// Samples every sixth pixel in both directions, edges included. The buttons' orange (254, 136,
    /// 70) fails the green limit, but the cards' cream (255, 246, 230) passes, so the areas given
    /// must keep clear of a card.
    /// </summary>
    static int Bright(Picture p, float x0, float x1, float y0, float y1)
    {
        var n = 0;
        for (var y = y0; y <= y1; y += 6)
            for (var x = x0; x <= x1; x += 6)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 200 && g > 150) n++;
            }
        return n;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Menus_settings_and_agreement_are_drawn_in_each_language(int language)
    {
        var (s, host) = Open(language);
        var tag = language == 0 ? "zh" : "en";
        var menu = _shots.Take(s.World, $"{tag}-1-menu");
        // The two orange start buttons stand on the menu.
        Assert.True(menu.At(1020, 340).R > 200 && menu.At(520, 340).R > 200);

        s.Scene.StartPanel.GetComponent<Panel_star_game>()!.Button_star_onClick();
        host.Step(3);
        _shots.Take(s.World, $"{tag}-2-custom");
        // Hidden by hand so that the custom panel does not stay in the pictures that follow.
        s.Scene.CustomPanel.SetActive(false);

        host.ClickUi(s.Scene.SettingsButton);
        // The settings card grows open, so it gets 30 steps where the other panels get 3; the
        // point sampled below lies near the card's edge and is cream only once it has grown.
        host.Step(30);
        var settings = _shots.Take(s.World, $"{tag}-3-settings");
        Assert.True(Picture.Near(settings.At(580, 540), (255, 246, 230), 25), "the settings card is not drawn");
        s.Scene.SettingsPanel.GetComponent<设置>()!.回到游戏();

        s.Scene.StartPanel.GetComponent<Panel_star_game>()!.打开用户协议();
        host.Step(3);
        var agreement = _shots.Take(s.World, $"{tag}-4-agreement");
        // The agreement text fits its card: nothing is written below the text's own rectangle.
        var text = s.Scene.AgreementDialog.GetComponent<User_xieyi>()!._text_yonghuxieyi!;
        Assert.True(text.PreferredHeight <= text.Node.Rect!.Height, $"the agreement needs {text.PreferredHeight} of {text.Node.Rect.Height}");
        Assert.True(Picture.Near(agreement.At(230, 540), (255, 246, 230), 25));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_custom_start_shows_a_rank_for_each_computer_underlined_in_its_side_s_colour(int language)
    {
        var (s, host) = Open(language);
        var tag = language == 0 ? "zh" : "en";
        // Sets one rank for all computers, then overrides computers 2 and 5. This comes before the
        // panel opens, so its lists start from these values: 1, 3 and 4 fall back to Hard, as the
        // expected order below shows.
        File_d_x.写入电脑等级(s.World.Prefs, Rank.Hard);
        File_d_x.写入每台电脑等级(s.World.Prefs, 2, Rank.Ruthless);
        File_d_x.写入每台电脑等级(s.World.Prefs, 5, Rank.Gentle);
        s.Scene.StartPanel.GetComponent<Panel_star_game>()!.Button_star_onClick();
        var custom = s.Scene.CustomPanel.GetComponent<自定义>()!;
        custom._电脑_Slider!.Value = 5;
        host.Step(3);
        var shot = _shots.Take(s.World, $"{tag}-8-custom-five-ranks");
        // Computer k's rank stands over a line in the colour of side k + 1, the fifth at the right of the card.
        var yellow = shot.At(960 - 214, 540 - 216);
        var cyan = shot.At(960 + 450, 540 - 216);
        // The limits are opposites in red and blue, so two lines drawn in each other's colours
        // would fail both checks.
        Assert.True(yellow.R > 200 && yellow.G > 180 && yellow.B < 60, $"computer 1's line is {yellow}");
        Assert.True(cyan.R < 60 && cyan.G > 180 && cyan.B > 200, $"computer 5's line is {cyan}");
        // A list's value is an index into Ranks.Playable, not a rank. Computers count from 1 but
        // the lists from 0, so index 1 below is computer 2.
        Assert.Equal([Rank.Hard, Rank.Ruthless, Rank.Hard, Rank.Hard, Rank.Gentle], custom._每台电脑等级.Select(d => Ranks.Playable[d.Value]));
        Assert.Equal(Ranks.Name(s.World.Prefs, Rank.Ruthless), custom._每台电脑等级[1].Options[custom._每台电脑等级[1].Value]);
        // Two computers: the other three ranks are not shown.
        custom._电脑_Slider.Value = 2;
        host.Step(2);
        Assert.Equal([true, true, false, false, false], custom._每台电脑等级.Select(d => d.Node.ActiveInHierarchy));
        _shots.Take(s.World, $"{tag}-9-custom-two-ranks");
    }

    [Fact]
    public void A_victory_opens_the_panel_with_its_picture_and_a_firework_over_the_screen()
    {
        var (s, host) = Open(0);
        // A battle has to be running first, because its clock is set next and the panel reports on
        // it.
        s.Scene.StartPanel.GetComponent<Panel_star_game>()!.Button_zuinan_onClick();
        host.Step(30);
        // 125 seconds is 2 × 60 + 5, which the panel must show as 02:05. The text is read 475
        // steps later, so it also must not have run on by then.
        s.World.Battle()._开局时间 = 125;
        // The panel is made active before the victory call, the same order the network-free
        // game-over tests use.
        s.Scene.GameOverPanel.SetActive(true);
        s.Scene.GameOverPanel.GetComponent<游戏结束>()!.胜利外部调用();
        host.Step(40);
        _shots.Take(s.World, "5-victory-rockets");
        // After the burst, sparks glow on both sides of the panel.
        host.Step(35);
        var burst = _shots.Take(s.World, "6-victory-burst");
        // Each strip is 77 × 161 sample points, and together they need more than 10 bright ones.
        // They end at x 520 and begin again at 1400, leaving out the panel between them.
        Assert.True(Bright(burst, 60, 520, 60, 1020) + Bright(burst, 1400, 1860, 60, 1020) > 10, "no sparks beside the panel");
        host.Step(400);
        _shots.Take(s.World, "7-victory-panel");
        // By now the fireworks must have removed themselves from the world, not merely faded from
        // view.
        Assert.Empty(s.World.FindAll<烟花>());
        Assert.Equal("02:05", s.Scene.GameOverPanel.GetComponent<游戏结束>()!._游戏用时_text!.Text);
    }
}
