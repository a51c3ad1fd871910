using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Tests.Items;
using Trelvik.Tests.Window;

namespace Trelvik.Tests.Shell;

/// <summary>
/// The game-over panel's chart page drawn by the real renderer: from a recorded series, and after a whole battle
/// played by the stand-in in both languages. Screens go to artifacts/screenshots/chart.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class BattleChartWindowTests(GlThread gl)
{
    readonly GameShots _shots = new(gl, "chart");

    (GameSession Session, HeadlessHost Host) Open(int language, SceneOptions options, int seed)
    {
        // The preferences are filled before the session is built from them. The clock, network
        // answer and seed are fixed, so a run does not depend on the machine's date or connection.
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("yuyan", language);
        var session = new GameSession(options, prefs, new ManualClock(new DateTime(2026, 12, 24, 20, 0, 0)), new FixedNetwork(false), new RecordingAudioBackend(), gl.Fonts, seed: seed);
        return (session, new HeadlessHost(world: session.World));
    }

    /// <summary>A made-up 14-minute battle: the player grows, computer 2 falls at 5:00, computer 3 at 11:30.</summary>
    internal static BattleStory Recorded()
    {
        var story = new BattleStory(4);
        for (var s = 0; s <= 840; s++)
        {
            var t = s / 840f;
            // Integer division moves the counts in steps: the player, index 1, goes from 1 tower
            // to 13, while index 0 drops from 6 and reaches 0 at s = 360.
            int[] towers = [Math.Max(0, 6 - s / 60), 1 + s / 70, s < 300 ? 2 : 0, s < 690 ? 3 : 0];
            // Computer 2's soldiers shrink from 60 to 0 just before its towers go, and computer
            // 3's swing up to 40 either way around 90.
            int[] soldiers = [towers[0] * 15, (int)(20 + 260 * t), s < 300 ? (int)(60 - s * 0.2f) : 0, s < 690 ? (int)(90 + 40 * MathF.Sin(s / 60f)) : 0];
            story.Add(towers, soldiers);
        }
        return story;
    }

    [Fact]
    public void The_chart_of_a_recorded_series_shows_each_side_s_line_in_its_colour_and_flips_back()
    {
        var (session, host) = Open(1, new SceneOptions { StartRandomBattle = true }, 5);
        var scene = session.Scene;
        host.Step(5);
        scene.GameOverPanel.SetActive(true);
        scene.GameOverPanel.GetComponent<游戏结束>()!.胜利外部调用();
        host.Step(40);
        var chart = scene.GameOverPanel.GetComponentInChildren<战况图>()!;
        var flip = scene.GameOverPanel.Descendants().First(n => n.Name == "翻页");
        host.ClickUi(flip);
        Assert.True(chart.显示图);
        // Filled by hand after the flip, so the shot shows the made-up series and not the few
        // steps just played.
        chart.填写(Recorded());
        host.Step(2);
        var shot = _shots.Take(session.World, "recorded-en");

        // Each side's line passes where the data puts it, in its colour.
        var (plotMin, plotSize) = chart._士兵区!.Rect!.ScreenRect;
        var data = chart.数据!;
        foreach (var line in data.Lines)
        {
            var p = line.Soldiers[line.Soldiers.Count / 3];
            // Points are fractions of the plot's rectangle: (0.5, 0.5) would land at its centre.
            // The search below allows 3 units either way, as a thin line may miss the exact spot.
            var at = plotMin + p * plotSize;
            var c = 战况图.线色(line.Faction);
            var want = ((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));
            var found = false;
            for (var dy = -3; dy <= 3 && !found; dy++)
                for (var dx = -3; dx <= 3 && !found; dx++)
                    found = Picture.Near(shot.At(at.X + dx, at.Y + dy), want, 60);
            Assert.True(found, $"side {line.Faction}'s line is not at {at}");
        }
        // Computers 2 and 3 are counted; index 0 also falls to zero in the series but must not be.
        Assert.Equal(2, data.Eliminations.Count);

        host.ClickUi(flip);
        Assert.False(chart.显示图);
        Assert.True(scene.GameOverPanel.Descendants().First(n => n.Name == "游戏用时_条").ActiveInHierarchy);
    }

    [Fact]
    public void The_balance_bar_is_drawn_along_the_top_with_the_player_s_share_first_in_green()
    {
        var (session, host) = Open(1, new SceneOptions { StartRandomBattle = true }, 5);
        host.Step(60);
        var shot = _shots.Take(session.World, "balance-bar");
        var bar = session.Scene.Canvas.Find("兵力对比")!;
        var player = bar.Find("内/段1")!;
        var (min, size) = player.Rect!.ScreenRect;
        var green = 战场.阵营颜色[1];
        // The probe sits 3 units inside the left end at half height, so the player's stretch must
        // be wider than that to be hit.
        Assert.True(Picture.Near(shot.At(min.X + 3, min.Y + size.Y / 2), ((int)(green.R * 255), (int)(green.G * 255), (int)(green.B * 255)), 30),
            "the player's stretch is not green at the bar's start");
        Assert.True(_shots.Visible(session.World, bar, min + size / 2, 12) > 3, "the bar is not on screen");
    }

    [Theory]
    [InlineData(0, "game-zh")]
    [InlineData(1, "game-en")]
    public void After_a_whole_battle_the_chart_shows_it(int language, string name)
    {
        var (session, host) = Open(language, new SceneOptions { StartRandomBattle = true, Factions = 3, Neutrals = 6, Obstacles = 3, GameSpeed = 3 }, 9);
        var scene = session.Scene;
        session.World.CreateNode(GameSimulator.StandInName, scene.Battlefield).AddComponent<PersonStandIn>();
        Assert.True(host.RunUntil(() => scene.GameOverPanel.ActiveSelf, 1200), "the battle never ended");
        host.Step(40);
        var flip = scene.GameOverPanel.Descendants().First(n => n.Name == "翻页");
        _shots.Take(session.World, name + "-statistics");
        host.ClickUi(flip);
        host.Step(2);
        _shots.Take(session.World, name);
        // Nothing fills the chart by hand here, so its lines must come from the battle just
        // played.
        var chart = scene.GameOverPanel.GetComponentInChildren<战况图>()!;
        Assert.True(chart.数据!.Lines.Count >= 2);
    }
}
