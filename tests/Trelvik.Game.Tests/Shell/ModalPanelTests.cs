/*
 * Checks what is drawn over an open panel and whether clicks reach the advert banner beneath it.
 * Started builds a session and runs it until the banner shows, so each test begins with something
 * that could wrongly lie on top. The tests then open a panel and ask DrawOrder for the nodes over
 * it, or count the banner's clicks through the service's Answered event.
 */
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Shell;

/// <summary>An open modal panel covers everything else on the screen: the battle's labels, its buttons and the banner.</summary>
public sealed class ModalPanelTests
{
    /// <summary>
    /// A first run leaves the tutorial unmarked and starts no battle, so the tutorial entry is what
    /// shows; otherwise the tutorial counts as done and a random battle starts.
    /// </summary>
    static (GameSession Session, HeadlessHost Host) Started(bool firstRun)
    {
        var prefs = PreferenceStore.InMemory();
        if (!firstRun) prefs.SetInt("新手教程", 1);
        var session = new GameSession(new SceneOptions { StartRandomBattle = !firstRun, Adverts = new AdvertSettings { ResponseSeconds = 0.1f } },
            prefs, new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)), new FixedNetwork(true), seed: 5);
        var host = new HeadlessHost(world: session.World);
        // Makes an exception inside a step fail the test where it happens, instead of being
        // collected in the world.
        session.World.RethrowExceptions = true;
        Assert.True(host.RunUntil(() => AdService.Of(session.World)!.BannerVisible, 3), "the banner never showed");
        return (session, host);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("video")]
    [InlineData("tutorial entry")]
    public void Nothing_is_drawn_over_an_open_modal_panel_but_the_panel_itself(string which)
    {
        var (session, host) = Started(firstRun: which == "tutorial entry");
        var scene = session.Scene;
        var service = AdService.Of(session.World)!;
        Node panel;
        switch (which)
        {
            case "settings":
                // Without labels on the battlefield, the check that none is drawn over the panel
                // would prove nothing.
                Assert.NotEmpty(scene.TowerLabels.Children);
                scene.SettingsPanel.GetComponent<设置>()!.打开设置();
                host.Run(1);
                panel = scene.SettingsPanel;
                break;
            case "video":
                host.ClickUi(scene.ItemButton);
                Assert.True(host.RunUntil(() => service.Showing is not null, 3), "the video never started");
                panel = service.VideoPanel;
                break;
            default:
                panel = scene.TutorialEntry!;
                break;
        }
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(service.BannerVisible);
        // The tutorial's entry panel leaves the gear above it: the settings (the language) are reached from there.
        var expected = which == "tutorial entry" ? new[] { "Button_设置" } : [];
        Assert.Equal(expected, DrawOrder.DrawnOverOnScreen(session.World, panel).Select(n => n.Name));
    }

    [Fact]
    public void The_banner_takes_its_clicks_in_a_battle_and_none_under_an_open_panel()
    {
        var (session, host) = Started(firstRun: false);
        var service = AdService.Of(session.World)!;
        var clicks = 0;
        service.Answered += e => clicks += e.Kind == AdAnswer.BannerClick ? 1 : 0;
        host.ClickUi(service.Banner);
        host.Step(2);
        Assert.Equal(1, clicks);

        session.Scene.SettingsPanel.GetComponent<设置>()!.打开设置();
        host.Run(1);
        // Aims at the banner again, now with the settings grown open. The count has to stay at the
        // 1 reached before, not rise to 2.
        host.ClickUi(service.Banner);
        host.Step(2);
        Assert.Equal(1, clicks);
    }
}
