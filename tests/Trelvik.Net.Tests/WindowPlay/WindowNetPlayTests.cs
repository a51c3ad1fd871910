/*
 * Runs two or three WindowNetPlay machines in one process over loopback and checks what their
 * players would see and whether their battles agree. Nothing moves by itself in these tests: Pump
 * steps the machines it is given, round by round, until a condition holds, so a request such as
 * Join or Give is followed by a Pump that waits for its effect. A usual path is Host, Join,
 * SetReady, StartBattle once CanStart is true, then turns until FinalDigest is set. Equal turn
 * counts and digests show that the machines played the same battle.
 */
using System.Net;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Net.Play;
using Trelvik.Net.Session;
using Trelvik.Net.Wire;
using Trelvik.Net.WindowPlay;

namespace Trelvik.Net.Tests.WindowPlay;

/// <summary>
/// The window's network play on 127.0.0.1, two of them in this process (their battles in headless sessions): the
/// lobby, the start, the people's orders, the pause, the end, as the window drives them.
/// </summary>
[Trait("Category", "Network")]
public class WindowNetPlayTests
{
    /// <summary>
    /// Builds the battle's session from Start and a fresh in-memory store, so a setting found in it
    /// later came through Start and not from the machine's own preferences.
    /// </summary>
    static GameSession Headless(Start start, int seat) => new(NetworkBattle.SceneFor(start), NetworkBattle.Steered(PreferenceStore.InMemory(), start),
        NetworkBattle.BattleClock(), new FixedNetwork(false), seed: start.Settings.Seed);

    /// <summary>
    /// Makes a machine with its own preferences. It probes only loopback at the shared port, so
    /// Look finds the test's host and needs no broadcast. Language 1 gives the English lines the
    /// tests compare, and a maxSeconds above 0 gives the battle an end to wait for.
    /// </summary>
    static (WindowNetPlay Play, PreferenceStore Prefs) Machine(int port, int maxSeconds = 0, int language = 1)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(File_d_x.Key语言, language);
        var options = new WindowNetOptions
        {
            Port = port,
            ProbeTargets = [new IPEndPoint(IPAddress.Loopback, port)],
            GameVersion = "test",
            Seed = 9,
            GameSpeed = 3,
            MaxGameSeconds = maxSeconds,
            Record = true,
        };
        return (new WindowNetPlay(() => prefs, options, Headless, TextWriter.Null), prefs);
    }

    /// <summary>
    /// Checks the condition before each round, so one that already holds costs no step. Machines
    /// left out of the list stand still meanwhile, which is how a test goes on without one that has
    /// left.
    /// </summary>
    static void Pump(Func<bool> until, params WindowNetPlay[] plays)
    {
        // The limit is real time, so a condition that never comes true fails with the state of
        // each machine instead of hanging the run.
        var end = DateTime.UtcNow.AddSeconds(60);
        while (!until())
        {
            if (DateTime.UtcNow > end)
                throw new TimeoutException("waited in vain: " + string.Join("; ", plays.Select(p => $"battle={p.Battle?.Turns} over={p.Battle?.IsOver} t={p.Battle?.GameSeconds} found={p.Found.Count} lobby={p.Lobby?.Seats.Count} start={p.Lobby?.CanStart} problem={p.Problem}")));
            // Each round gives a battle a sixtieth of a second however little real time has
            // passed, so game time need not keep pace with the clock.
            foreach (var p in plays)
            {
                p.Step();
                p.PlayFrame(1f / 60);
            }
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps the machines for a while of real time (a paused or stopped battle must stay where it is meanwhile).</summary>
    static void StepFor(double seconds, params WindowNetPlay[] plays)
    {
        // The time must stay well below Pump's 60 seconds, or Pump throws first.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        Pump(() => DateTime.UtcNow > end, plays);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free UDP port; the socket is closed on return, so
    /// the host can bind that number itself.
    /// </summary>
    static int FreePort()
    {
        using var s = new System.Net.Sockets.UdpClient(0);
        return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void Host_and_joiner_meet_in_the_lobby_start_when_ready_and_play_the_same_battle_to_its_end()
    {
        var port = FreePort();
        var (host, _) = Machine(port, maxSeconds: 12);
        var (join, _) = Machine(port, maxSeconds: 12);
        using var h = host;
        using var j = join;
        var recorded = new List<ReplayFile>();
        // Both machines add to one list, so the count at the end shows a missing recording as well
        // as a doubled one.
        host.Recorded += recorded.Add;
        join.Recorded += recorded.Add;
        // Null means no problem was found at once. The empty names in the lobby are seats still
        // open.
        Assert.Null(host.Host(new HostSetup("Mei", 3, Rank.Hard, 4, 0)));
        Assert.Equal(["Mei", "", ""], host.Lobby!.Seats.Select(s => s.Name));
        Assert.Equal(Rank.Hard, host.Lobby.Rank);

        join.Look(true);
        Pump(() => join.Found.Count == 1, host, join);
        var found = join.Found.Single();
        Assert.True(found.Joinable);
        Assert.Equal("Mei · 2 of 3 seats free", found.Line);

        Assert.Null(join.Join($"127.0.0.1:{found.Port}", "Ana"));
        // Waits for both sides: the joiner must have the seat list with its name in it, and the
        // host must count seat 2 as a person's.
        Pump(() => join.Lobby is { Seats.Count: 3 } l && l.Seats[1].Name == "Ana" && host.Lobby!.Seats[1].Person, host, join);
        Assert.Equal(2, join.Lobby!.LocalSeat);
        Assert.False(host.Lobby!.CanStart);
        host.StartBattle(); // not ready yet: nothing happens
        // Time for a wrongly started battle to show itself before the check that there is none.
        StepFor(0.3, host, join);
        Assert.Null(host.Battle);

        join.SetReady(true);
        Pump(() => host.Lobby?.CanStart == true, host, join);
        host.StartBattle();
        Pump(() => host.Battle is not null && join.Battle is not null, host, join);
        // Read from the joiner's battle, whose store is built from Start: the rank chosen by the
        // host has travelled to it.
        Assert.Equal(Rank.Hard, File_d_x.读取电脑等级(join.Battle!.World.Prefs));

        // A person's drag reaches both battles at the same turn, through the door of the person at the machine.
        var battle = join.Battle!.Battle;
        var own = battle.Towers.First(t => t.Owner == 2);
        var target = battle.Towers.Where(t => t.Owner != 2).OrderBy(t => System.Numerics.Vector3.Distance(t.Position, own.Position)).First();
        // Sent means only that the order is on its way. The route appears when the turn carrying
        // it is run, on each machine in its own time, hence the two waits.
        Assert.Equal(OrderAnswer.Sent, battle.Give(new LayRoute(2, own.Id, target.Id)));
        Pump(() => join.Battle.Battle.Towers.First(t => t.Id == own.Id).Routes.Contains(target.Id), host, join);
        Pump(() => host.Battle!.Battle.Towers.First(t => t.Id == own.Id).Routes.Contains(target.Id), host, join);

        // Items are the person's own, with no advert before them: one used is one less on both machines.
        Assert.True(join.Battle.Session.Scene.ItemButton.GetComponent<UiButton>()!.Interactable);
        Assert.Equal(Battle.ItemsPerSeat, host.Battle!.Battle.ItemsLeft(2));
        Assert.Equal(OrderAnswer.Sent, battle.Give(new UseItem(2, own.Id, ItemKind.FasterSpawning)));
        Pump(() => join.Battle.Battle.LocalItemsLeft == Battle.ItemsPerSeat - 1 && host.Battle.Battle.ItemsLeft(2) == Battle.ItemsPerSeat - 1, host, join);
        // The host's own items are untouched by what seat 2 used.
        Assert.Equal(Battle.ItemsPerSeat, host.Battle.Battle.LocalItemsLeft);

        // The 12 seconds given to both machines end the battle, and each sets its digest as it
        // gets there.
        Pump(() => host.FinalDigest is not null && join.FinalDigest is not null, host, join);
        Assert.Equal(host.Battle!.Turns, join.Battle.Turns);
        Assert.Equal(host.FinalDigest, join.FinalDigest);
        // Each machine's recording of it is handed on once, as the battle ends.
        Assert.Equal(2, recorded.Count);
        Assert.Equal(recorded[0].FinalDigest, recorded[1].FinalDigest);
    }

    [Fact]
    public void A_joiners_pause_stands_every_battle_still_saying_who_and_the_joiner_is_turned_away_from_a_full_game()
    {
        var port = FreePort();
        var (host, _) = Machine(port);
        var (join, _) = Machine(port);
        var (late, _) = Machine(port);
        using var h = host;
        using var j = join;
        using var l = late;
        Assert.Null(host.Host(new HostSetup("Mei", 2, Rank.Standard, 2, 0)));
        Assert.Null(join.Join($"127.0.0.1:{port}", "Ana"));
        Pump(() => join.Lobby is not null, host, join);
        join.SetReady(true);
        Pump(() => host.Lobby?.CanStart == true, host, join);

        // Both seats are held by now. Join itself still returns null, since the refusal comes from
        // the host and shows up later in Problem.
        Assert.Null(late.Join($"127.0.0.1:{port}", "Bo"));
        Pump(() => late.Problem is not null, host, join, late);
        Assert.Equal("Every seat of this game is taken.", late.Problem);

        host.StartBattle();
        Pump(() => host.Battle is { Turns: > 20 } && join.Battle is { Turns: > 20 }, host, join);
        var overlay = join.Battle!.Session.Scene.Canvas.Find("Network_overlay")!.GetComponent<Game.Shell.Network.NetworkOverlay>()!;
        // The press goes to the middle of the button's rectangle on screen, through the same input
        // path as a click, and not to the overlay directly.
        var pause = overlay._pause!.Rect!.ScreenRect;
        Assert.True(join.Press(pause.Min + pause.Size / 2));
        Pump(() => overlay.Notice == "Ana paused the battle", host, join);
        // Taken once the joiner's notice is up; from then on neither count may rise, though both
        // machines keep being stepped.
        var turns = (host.Battle!.Turns, join.Battle.Turns);
        StepFor(0.6, host, join);
        Assert.Equal(turns, (host.Battle.Turns, join.Battle.Turns));
        Assert.True(join.Press(pause.Min + pause.Size / 2));
        // The second press lifted the pause; ten more turns show that the battle really runs
        // again.
        Pump(() => host.Battle.Turns > turns.Item1 + 10, host, join);

        // The host's speed reaches every battle with the turns; a joiner's speed keys do nothing.
        Assert.Equal(3, join.Battle.World.Time.Speed);
        // Setting the host's speed changes nothing yet: the old 3 holds until a turn brings the
        // new value, so both battles change at the same turn.
        host.Battle.Session.Scene.Battlefield.GetComponent<游戏速度>()!.速度 = 1;
        Assert.Equal(3, host.Battle.World.Time.Speed); // not in the middle of a turn
        Pump(() => join.Battle.World.Time.Speed == 1 && host.Battle.World.Time.Speed == 1, host, join);
        Assert.False(join.Battle.Session.Scene.Battlefield.GetComponent<游戏速度>()!.Enabled);
        var apart = host.Battle.Session.Scene.Canvas.Find("Network_overlay")!.GetComponent<Game.Shell.Network.NetworkOverlay>()!;
        // Runs on after the pause and the change of speed, so that a difference between the
        // battles would have time to reach the host's notice.
        StepFor(1.5, host, join);
        Assert.DoesNotContain("apart", apart.Notice, StringComparison.Ordinal);
    }

    [Fact]
    public void A_joiner_of_another_version_and_a_name_taken_are_told_why_in_the_players_language()
    {
        var port = FreePort();
        var (host, _) = Machine(port);
        using var h = host;
        Assert.Null(host.Host(new HostSetup("Mei", 3, Rank.Standard, 2, 0)));
        var prefs = PreferenceStore.InMemory();
        // Language 0 is the Chinese of the expected line: the refusal is worded by the joiner's
        // own setting, not the host's.
        prefs.SetInt(File_d_x.Key语言, 0);
        using var other = new WindowNetPlay(() => prefs, new WindowNetOptions { Port = port, GameVersion = "old" }, Headless, TextWriter.Null);
        Assert.Null(other.Join($"127.0.0.1:{port}", "Ana"));
        Pump(() => other.Problem is not null, host, other);
        Assert.Equal("主机的游戏版本是 test，你的是 old：只有相同版本才能一起玩。", other.Problem);

        var (same, _) = Machine(port);
        using var s = same;
        // Differs from the host's "Mei" only in case, and still counts as taken.
        Assert.Null(same.Join($"127.0.0.1:{port}", "mei"));
        Pump(() => same.Problem is not null, host, same);
        Assert.Equal("The name \"mei\" is taken in this game.", same.Problem);

        // Answered at once without a connection, because 99999 is above the highest port, 65535.
        Assert.Equal("Write the address as HOST or HOST:PORT.", same.Join("host:99999", "Bo"));
        Assert.Equal("A name has at most 16 characters.", same.NameProblem(new string('x', 17)));
        // U+202E turns the writing direction around, so a name holding it could show as something
        // else; plain Chinese letters are accepted.
        Assert.NotNull(same.NameProblem("a\u202eb"));
        Assert.Null(same.NameProblem("小明"));
    }

    [Fact]
    public void The_host_leaving_stands_the_joiners_battle_still_with_one_line_saying_so()
    {
        var port = FreePort();
        var (host, _) = Machine(port);
        var (join, _) = Machine(port);
        using var h = host;
        using var j = join;
        Assert.Null(host.Host(new HostSetup("Mei", 2, Rank.Standard, 2, 0)));
        Assert.Null(join.Join($"127.0.0.1:{port}", "Ana"));
        Pump(() => join.Lobby is not null, host, join);
        join.SetReady(true);
        Pump(() => host.Lobby?.CanStart == true, host, join);
        host.StartBattle();
        Pump(() => host.Battle is { Turns: > 20 } && join.Battle is { Turns: > 20 }, host, join);
        var overlay = join.Battle!.Session.Scene.Canvas.Find("Network_overlay")!.GetComponent<Game.Shell.Network.NetworkOverlay>()!;
        host.Leave();
        // From here only the joiner is stepped, and it has to notice the loss by itself.
        Pump(() => overlay.Notice == "The host left: the network game is over.", join);
        var turns = join.Battle.Turns;
        StepFor(0.6, join);
        Assert.Equal(turns, join.Battle.Turns);
        // A battle broken off has no final digest, so it cannot pass for one played to its end.
        Assert.Null(join.FinalDigest);
    }

    [Fact]
    public void A_joiner_who_leaves_is_taken_over_and_one_who_comes_back_under_the_same_name_catches_up_and_plays_on_in_step()
    {
        var port = FreePort();
        var (host, _) = Machine(port, maxSeconds: 40);
        var (join, _) = Machine(port, maxSeconds: 40);
        var (again, _) = Machine(port, maxSeconds: 40);
        using var h = host;
        using var j = join;
        using var a = again;
        Assert.Null(host.Host(new HostSetup("Mei", 2, Rank.Standard, 3, 0)));
        Assert.Null(join.Join($"127.0.0.1:{port}", "Ana"));
        Pump(() => join.Lobby is not null, host, join);
        join.SetReady(true);
        Pump(() => host.Lobby?.CanStart == true, host, join);
        host.StartBattle();
        Pump(() => host.Battle is { Turns: > 40 } && join.Battle is { Turns: > 40 }, host, join);
        var overlay = host.Battle!.Session.Scene.Canvas.Find("Network_overlay")!.GetComponent<Game.Shell.Network.NetworkOverlay>()!;

        join.Leave();
        Pump(() => overlay.Notice == "Ana left; a computer plays seat 2", host);
        // Lets the computer play seat 2 for a good while, so the one coming back has many turns to
        // make up.
        Pump(() => host.Battle.Turns > 100, host);

        // A new machine with no battle of its own: the name alone gets it seat 2 back, with no
        // SetReady or second start.
        Assert.Null(again.Join($"127.0.0.1:{port}", "Ana"));
        Pump(() => overlay.Notice == "Ana is back at seat 2", host, again);
        Pump(() => host.FinalDigest is not null && again.FinalDigest is not null, host, again);
        // Equal turn counts mean the turns it missed were run too, and equal digests that they led
        // to the same battle.
        Assert.Equal(host.Battle.Turns, again.Battle!.Turns);
        Assert.Equal(host.FinalDigest, again.FinalDigest);
    }
}
