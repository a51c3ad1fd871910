/*
 * Drives the start panel's host, join and lobby panels by clicks, with FakePlay standing behind
 * the menu. What the panels ask for is read back from Calls; what the network would report is
 * played by setting Found, Problem or Lobby. The menu takes such changes up while the host steps,
 * so each click or change is followed by a step before its effect is checked.
 */
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Shell;

/// <summary>The start panel's network screens over a stand-in for the window's network play.</summary>
public class NetworkScreensTests
{
    /// <summary>
    /// Records requests as plain strings in the order they arrive and does nothing with them,
    /// except that Host also puts up a lobby. Calls to Look are kept apart in Looking, so they
    /// don't disturb the checks on Calls.
    /// </summary>
    sealed class FakePlay : INetworkPlay
    {
        public List<string> Calls { get; } = new();
        public string DefaultName => "Mei";
        public string? NameProblem(string name) => name.Length == 0 ? "Type your name." : null;
        public bool Looking;
        public void Look(bool on) => Looking = on;
        public IReadOnlyList<FoundGame> Found { get; set; } = [];
        /// <summary>
        /// Gives a lobby of two seats whatever number was asked for: the host, ready, and one
        /// without a name, which the panel shows as a computer. Returning null means that there is
        /// no problem to report.
        /// </summary>
        public string? Host(HostSetup setup)
        {
            Calls.Add($"host {setup.Name} {setup.Seats} {setup.Rank} {setup.Neutrals} {setup.Obstacles}");
            Lobby = new LobbyView([new LobbySeat(1, setup.Name, true), new LobbySeat(2, "", false)], 1, true, true, setup.Rank, "Host here, port 1", "Everyone is ready.");
            return null;
        }
        /// <summary>
        /// Leaves Lobby untouched, so after a join the menu stays on the list until the test itself
        /// seats the player or reports a problem.
        /// </summary>
        public string? Join(string address, string name)
        {
            Calls.Add($"join {address} {name}");
            return null;
        }
        public LobbyView? Lobby { get; set; }
        public string? Problem { get; set; }
        public void SetReady(bool ready) => Calls.Add($"ready {ready}");
        public void StartBattle() => Calls.Add("start");
        public void Leave() => Calls.Add("leave");
    }

    /// <summary>
    /// Stores the tutorial as done and English as the language, because the tests compare English
    /// captions. The play is handed over before the first step, so the menu starts out knowing
    /// whether it has one.
    /// </summary>
    static (GameSession Session, HeadlessHost Host, NetworkMenu Menu) Open(bool consent = true, INetworkPlay? play = null)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("yuyan", 1);
        if (consent) prefs.SetInt("协议同意", 1);
        var session = new GameSession(new SceneOptions(), prefs, seed: 3);
        var host = new HeadlessHost(world: session.World);
        var menu = session.Scene.StartPanel.GetComponent<NetworkMenu>()!;
        menu.Play = play;
        host.Step(2);
        return (session, host, menu);
    }

    [Fact]
    public void Without_network_play_the_buttons_are_hidden_and_without_consent_they_open_nothing()
    {
        var (_, _, menu) = Open();
        Assert.False(menu._hostButton!.ActiveSelf);
        Assert.False(menu._joinButton!.ActiveSelf);

        var (_, host, refused) = Open(consent: false, play: new FakePlay());
        // The button is visible here, which shows that the missing consent is what stops the
        // click, not a hidden button.
        Assert.True(refused._hostButton!.ActiveInHierarchy);
        Assert.Equal("Host a network game", refused._hostLabel!.Text);
        Assert.Equal("Join", refused._joinLabel!.Text);
        host.ClickUi(refused._hostButton);
        host.ClickUi(refused._joinButton!);
        host.Step(2);
        Assert.False(refused.AnyOpen);
    }

    [Fact]
    public void Hosting_takes_the_setup_and_opens_the_lobby_whose_start_and_leave_reach_the_network()
    {
        var play = new FakePlay();
        var (s, host, menu) = Open(play: play);
        host.ClickUi(menu._hostButton!);
        host.Step(2);
        var setup = menu._hostPanel!;
        Assert.True(setup.Node.ActiveInHierarchy);
        Assert.Equal("Mei", setup._name!.Text);
        setup._seats!.Value = 4;
        setup._neutrals!.Value = 3;
        host.ClickUi(setup._go!.Node);
        host.Step(2);
        // Rank and obstacles were left alone, so they come from the stored level and the start of
        // the range; the seats and neutrals are the values just set. Single also shows that one
        // click hosts once.
        Assert.Equal($"host Mei 4 {File_d_x.读取电脑等级(s.World.Prefs)} 3 {HostPanel.ObstacleRange.Start}", play.Calls.Single());
        var lobby = menu._lobbyPanel!;
        Assert.True(lobby.Node.ActiveInHierarchy);
        Assert.Equal("Mei (you)", lobby._rows[0].Name!.Text);
        Assert.StartsWith("Computer · ", lobby._rows[1].Name!.Text);
        // The lobby has two seats, so the third row has nobody to show and is hidden.
        Assert.False(lobby._rows[2].Node!.ActiveSelf);
        Assert.True(lobby._rows[0].HostTag!.Node.ActiveSelf);
        Assert.False(lobby._rows[1].Ready!.Node.ActiveSelf); // a computer has no toggle
        Assert.True(lobby._start!.Interactable);
        host.ClickUi(lobby._start.Node);
        host.ClickUi(lobby._leave!.Node);
        host.Step(2);
        // Skips the host request already checked above. The panel must then close on leaving, even
        // though FakePlay still holds its lobby.
        Assert.Equal(["start", "leave"], play.Calls.Skip(1));
        Assert.False(lobby.Node.ActiveSelf);
    }

    [Fact]
    public void The_join_list_shows_what_was_found_joins_a_row_and_says_why_a_join_failed()
    {
        var play = new FakePlay { Found = [new FoundGame("127.0.0.1", 5000, "Ana · 1 of 2 seats free", true), new FoundGame("127.0.0.2", 5000, "Bo · version 9", false)] };
        var (_, host, menu) = Open(play: play);
        host.ClickUi(menu._joinButton!);
        host.Step(2);
        var join = menu._joinPanel!;
        Assert.True(play.Looking);
        Assert.Equal("Ana · 1 of 2 seats free", join._rowLabels[0].Text);
        Assert.False(join._rows[1].Interactable);
        Assert.False(join._rows[2].Node.ActiveSelf);
        Assert.False(join._searching!.Node.ActiveSelf);
        // The row that can't be joined is clicked first; Single below then shows that this click
        // sent nothing and the other row sent one request.
        host.ClickUi(join._rows[1].Node);
        host.ClickUi(join._rows[0].Node);
        host.Step(2);
        Assert.Equal("join 127.0.0.1:5000 Mei", play.Calls.Single());

        play.Problem = "Every seat of this game is taken.";
        host.Step(2);
        Assert.Equal(play.Problem, join._message!.Text);

        // Seated: the lobby opens, a joiner's own toggle is its to change and the others' are not.
        play.Lobby = new LobbyView([new LobbySeat(1, "Ana", true), new LobbySeat(2, "Mei", false)], 2, false, false, Rank.Standard, "Host 127.0.0.1:5000", "Once everyone is ready, the host can start.");
        host.Step(3);
        var lobby = menu._lobbyPanel!;
        Assert.True(lobby.Node.ActiveInHierarchy);
        Assert.False(join.Node.ActiveSelf);
        Assert.False(lobby._start!.Node.ActiveSelf);
        Assert.True(lobby._rows[1].Ready!.Interactable);
        // The player's seat was not ready, so this click turns the toggle on and asks for True.
        host.ClickUi(lobby._rows[1].Ready!.Node);
        host.Step(2);
        Assert.Contains("ready True", play.Calls);
        Assert.False(play.Looking);
    }
}
