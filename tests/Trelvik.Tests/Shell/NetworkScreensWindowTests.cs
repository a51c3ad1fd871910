/*
 * Stages a network game inside one process: one WindowNetPlay hosts, another joins over the same
 * loopback port, and a separate GameSession shows the menus. That session shares the joiner's
 * preferences and acts for the joiner through NetworkMenu.Play, while the host is driven by direct
 * calls. Both sides move only when stepped, so Until repeats a step action until the awaited state
 * appears. The screens must come in order, because each one needs the network state that the one
 * before it produced.
 */
using System.Net;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Net.Play;
using Trelvik.Net.Wire;
using Trelvik.Net.WindowPlay;
using Trelvik.Tests.Items;
using Trelvik.Tests.Window;

namespace Trelvik.Tests.Shell;

/// <summary>
/// The network screens drawn by the real renderer in both languages, over a real network play on 127.0.0.1 (a host in
/// this process, the join list asking the loopback): the start panel's buttons, the host's setup, the join list with
/// the host's game, the lobby, and a network battle that waits for a joiner. Every one-line label fits its box.
/// Screens go to artifacts/screenshots/network.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class NetworkScreensWindowTests(GlThread gl)
{
    readonly GameShots _shots = new(gl, "network");

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The socket is closed on return, so
    /// the host can then bind that number.
    /// </summary>
    static int FreePort()
    {
        using var s = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Host and joiner get the same port, so the joiner's probe of the loopback address reaches the
    /// host. The second argument builds a side's battle session once a start is known.
    /// </summary>
    WindowNetPlay Play(PreferenceStore prefs, int port) => new(() => prefs, new WindowNetOptions
    {
        Port = port,
        ProbeTargets = [new IPEndPoint(IPAddress.Loopback, port)],
        GameVersion = "test",
        Seed = 8,
    }, (start, seat) =>
    {
        // The battle gets a store of its own, filled from the menu's, instead of sharing the one
        // the menus use.
        var copy = PreferenceStore.InMemory();
        copy.Import(prefs.Export());
        return new GameSession(NetworkBattle.SceneFor(start), NetworkBattle.Steered(copy, start), NetworkBattle.BattleClock(), new FixedNetwork(false),
            new RecordingAudioBackend(), gl.Fonts, seed: start.Settings.Seed);
    }, TextWriter.Null);

    static PreferenceStore Prefs(int language, string name)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("yuyan", language);
        prefs.SetInt("协议同意", 1);
        prefs.SetString(WindowNetPlay.NameKey, name);
        return prefs;
    }

    /// <summary>
    /// Tests the condition before stepping, so one that already holds costs no step. The limit is
    /// 60 seconds of real time, and the short sleep leaves time for datagrams to arrive.
    /// </summary>
    static void Until(Func<bool> done, Action step)
    {
        var end = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "waited in vain");
            step();
            Thread.Sleep(2);
        }
    }

    static void Fits(Node root) => Playtest.ShellTextFitTests.OneLineLabelsFit(root);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Start_panel_host_setup_join_list_lobby_and_a_waiting_battle_are_drawn_in_each_language(int language)
    {
        var tag = language == 0 ? "zh" : "en";
        var port = FreePort();
        var hostPrefs = Prefs(language, language == 0 ? "小明" : "Mei");
        var joinPrefs = Prefs(language, language == 0 ? "小红" : "Ana");
        using var hosting = Play(hostPrefs, port);
        using var joining = Play(joinPrefs, port);

        var session = new GameSession(new SceneOptions { Adverts = new AdvertSettings { Offline = true } }, joinPrefs, null, new FixedNetwork(false),
            new RecordingAudioBackend(), gl.Fonts, seed: 4);
        var menu = session.Scene.StartPanel.GetComponent<NetworkMenu>()!;
        menu.Play = joining;
        var frames = new HeadlessHost(world: session.World);
        // The joiner gets no PlayFrame here because its battle has not begun; its lobby is shown
        // by the menu session's own frame, which comes last.
        void Step()
        {
            hosting.Step();
            hosting.PlayFrame(1f / 60);
            joining.Step();
            frames.Step();
        }
        frames.Step(3);
        var start = _shots.Take(session.World, $"{tag}-1-start");
        // Offsets from the screen's centre: x is 960 + 720 - 150 = 1530 and y is 540 - 452 = 88,
        // towards the lower right.
        Assert.True(start.At(960 + 720 - 150, 540 - 452).R > 200, "the Join button is not drawn");
        Fits(session.Scene.StartPanel);

        menu.OpenHost();
        frames.Step(3);
        _shots.Take(session.World, $"{tag}-2-host-setup");
        Fits(menu._hostPanel!.Node);
        menu._hostPanel.Node.SetActive(false);

        // Hosting goes through the other instance, not the panel just shown, because menu.Play is
        // the joiner.
        Assert.Null(hosting.Host(new HostSetup(hostPrefs.GetString(WindowNetPlay.NameKey), 4, Rank.Hard, 6, 3)));
        menu.OpenJoin();
        Until(() => menu._joinPanel!._rows[0].Node.ActiveSelf, Step);
        frames.Step(2);
        _shots.Take(session.World, $"{tag}-3-join-list");
        Fits(menu._joinPanel!.Node);

        frames.ClickUi(menu._joinPanel._rows[0].Node);
        // Waits for seat 1 to hold a person as well as for the panel, since the next click presses
        // the Ready button of row 1.
        Until(() => menu._lobbyPanel!.Node.ActiveSelf && joining.Lobby is { } l && l.Seats[1].Person, Step);
        frames.ClickUi(menu._lobbyPanel!._rows[1].Ready!.Node);
        Until(() => hosting.Lobby?.CanStart == true, Step);
        frames.Step(2);
        _shots.Take(session.World, $"{tag}-4-lobby");
        Fits(menu._lobbyPanel.Node);

        hosting.StartBattle();
        // More than 30 turns on the host show that the battle is really under way before the
        // joiner falls silent.
        Until(() => hosting.Battle is { Turns: > 30 } && joining.Battle is not null, () =>
        {
            hosting.Step();
            hosting.PlayFrame(1f / 60);
            joining.Step();
            joining.PlayFrame(1f / 60);
        });
        // The joiner stops answering: the host waits for it, and says so after a moment.
        var overlay = hosting.Battle!.Session.Scene.Canvas.Find("Network_overlay")!.GetComponent<NetworkOverlay>()!;
        Until(() => overlay.Notice.Length > 0, () =>
        {
            hosting.Step();
            hosting.PlayFrame(1f / 60);
        });
        Assert.Equal(language == 0 ? "正在等待 小红" : "Waiting for Ana", overlay.Notice);
        // A frame of zero length refreshes the world for the picture without advancing its time.
        hosting.Battle.World.Frame(0);
        _shots.Take(hosting.Battle.World, $"{tag}-5-battle-waiting");
        Fits(overlay.Node);
    }
}
