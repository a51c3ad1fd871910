/*
 * Runs real hosts, finders and joiners against each other over the loopback and checks discovery,
 * the lobby's ready state and the limit on answers to probes. The objects do their work when
 * stepped, so each test hands Pump an action that steps all sides in turn until the awaited state
 * is reached. A host must be open before its port is read, because the finders and joiners are
 * pointed at that port.
 */
using System.Net;
using Trelvik.Game;
using Trelvik.Net.Discovery;
using Trelvik.Net.Session;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Tests.Discovery;

/// <summary>Finding games on 127.0.0.1 (the probes go to the loopback, never to the machine's network).</summary>
public class LanFinderTests
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so tests do not collide; the real one is read from
    /// host.Port after Open. A joiner replaces the 0 with that port.
    /// </summary>
    static NetOptions Options(int seats, string name = "Mei") => new()
    {
        Port = 0,
        Seats = seats,
        Name = name,
        GameVersion = "1",
        Battle = new BattleSettings(3, 4, 0, 1, 0),
    };

    /// <summary>
    /// Checks the condition before each step, so nothing is stepped if it already holds. The limit
    /// is in real time, and running out of it throws, so a lost message ends the test instead of
    /// hanging it.
    /// </summary>
    static void Pump(Action step, Func<bool> until, double seconds = 40)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!until())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("waited in vain");
            step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_host_answers_a_probe_with_its_name_seats_and_free_seats_and_a_joiner_fills_one()
    {
        using var host = new HostGame(Options(4), TextWriter.Null);
        Assert.True(host.Open());
        using var finder = new LanFinder(host.Port, [new IPEndPoint(IPAddress.Loopback, host.Port)]);
        Assert.True(finder.Start());
        Pump(() => { host.LobbyStep(); finder.Step(); }, () => finder.Found.Count == 1);
        var found = finder.Found.Single();
        // Three of the four seats are free because the host sits in one itself.
        Assert.Equal(new HostAnswer("1", "Mei", 4, 3, false), found.Answer);
        Assert.Equal(host.Port, found.Port);
        Assert.True(found.Joinable("1"));
        Assert.False(found.Joinable("2"));

        using var join = new JoinGame(Options(4, "Ana") with { Port = host.Port, HostAddress = "127.0.0.1" }, TextWriter.Null) { ReadyAtOnce = false };
        join.Call();
        // Ana takes a second seat, so 4 - 2 = 2 stay free. The finder is stepped as well, since
        // its list changes only with a newer answer; while the list is empty the comparison with
        // null is false and the wait goes on.
        Pump(() => { host.LobbyStep(); join.Step(); finder.Step(); }, () => finder.Found.SingleOrDefault()?.Answer.FreeSeats == 2);
        Assert.Equal(JoinPhase.Lobby, join.Phase);
    }

    [Fact]
    public void A_host_that_is_gone_leaves_the_list_and_no_host_means_an_empty_list()
    {
        // Not a using declaration, because the host has to go in the middle of the test.
        var host = new HostGame(Options(2), TextWriter.Null);
        Assert.True(host.Open());
        var port = host.Port;
        using var finder = new LanFinder(port, [new IPEndPoint(IPAddress.Loopback, port)]);
        finder.Start();
        Pump(() => { host.LobbyStep(); finder.Step(); }, () => finder.Found.Count == 1);
        host.Dispose();
        // A vanished host sends no farewell the finder could act on at once; its entry goes after
        // a time of silence, so the wait is that time plus 30 seconds.
        Pump(finder.Step, () => finder.Found.Count == 0, LanFinder.ForgetAfterSeconds + 30);
    }

    [Fact]
    public void A_joiner_of_the_window_waits_for_its_persons_ready_and_the_host_may_start_only_then()
    {
        using var host = new HostGame(Options(2), TextWriter.Null);
        Assert.True(host.Open());
        using var join = new JoinGame(Options(2, "Ana") with { Port = host.Port }, TextWriter.Null) { ReadyAtOnce = false, StayAfterBattle = true };
        join.Call();
        // The count is checked first, as seat index 1 does not exist until the joiner has received
        // the lobby's list.
        Pump(() => { host.LobbyStep(); join.Step(); }, () => join.LobbySeats.Count == 2 && join.LobbySeats[1].Taken);
        Assert.False(host.AllReady());
        Assert.False(host.PeopleReady());
        Assert.Equal(["Mei", "Ana"], join.LobbySeats.Select(s => s.Name));
        join.SetReady(true);
        Pump(() => { host.LobbyStep(); join.Step(); }, host.AllReady);
        Assert.True(host.PeopleReady());
        host.StartBattle();
        // From StartBattle on, the host is driven by Step instead of LobbyStep.
        Pump(() => { host.Step(); join.Step(); }, () => join.Phase == JoinPhase.Playing);
        // Seats count from 1 here, so the joiner at index 1 of the lobby list plays seat 2.
        Assert.Equal(2, join.Battle!.LocalSeat);
        Assert.Equal(["Mei", "Ana"], join.Names);
    }

    [Fact]
    public void A_flood_of_probes_gets_a_bounded_number_of_answers_and_what_is_no_probe_is_dropped_and_counted()
    {
        using var host = new HostGame(Options(2), TextWriter.Null);
        Assert.True(host.Open());
        // A bare network client takes the finder's place, so that the test can send any bytes at
        // any rate.
        var listener = new LiteNetLib.EventBasedNetListener();
        var answers = 0;
        listener.NetworkReceiveUnconnectedEvent += (_, reader, _) =>
        {
            if (MessageCodec.TryRead(reader.GetRemainingBytesSpan(), out string? _) is HostAnswer) answers++;
        };
        var client = new LiteNetLib.NetManager(listener) { UnconnectedMessagesEnabled = true };
        client.Start();
        try
        {
            var at = new IPEndPoint(IPAddress.Loopback, host.Port);
            var probe = MessageCodec.ToBytes(new Probe(MessageCodec.FormatVersion));
            for (var i = 0; i < 200; i++) client.SendUnconnectedMessage(probe, at);
            // Two messages that are no probe: a lone byte of another message kind, and 300 zero
            // bytes. Each must add one to Dropped.
            client.SendUnconnectedMessage([(byte)MessageKind.Leave], at);
            client.SendUnconnectedMessage(new byte[300], at);
            Pump(() => { host.LobbyStep(); client.PollEvents(); }, () => answers > 0 && host.Dropped >= 2);
            // The first wait ends with the first answer, so half a second more is pumped to let
            // any surplus answers arrive and be counted.
            var end = DateTime.UtcNow.AddSeconds(0.5);
            Pump(() => { host.LobbyStep(); client.PollEvents(); }, () => DateTime.UtcNow > end);
            // At most a second's worth, twice if the flood fell across the turn of a second.
            Assert.InRange(answers, 1, 2 * Link.MaxAnswersPerSecond);
            // Exactly the two foreign messages: probes left unanswered because of the limit do not
            // count as dropped.
            Assert.Equal(2, host.Dropped);
        }
        finally
        {
            client.Stop();
        }
    }
}
