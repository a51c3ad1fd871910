/*
 * Runs a HostGame inside the test process and checks how it treats those who connect, either a
 * real JoinGame or a bare LiteNetLib client that can send any bytes. With the bare client nothing
 * advances by itself: Pump steps the host and polls the client in turn until a condition holds,
 * and the client's callbacks run inside that polling. The usual path is to open the host, connect
 * with a Hello, wait until the seat is taken, send Ready and start the battle. After StartBattle
 * the tests pass step: true, so that Pump calls Step in place of LobbyStep.
 */
using LiteNetLib;
using LiteNetLib.Utils;
using Trelvik.Game;
using Trelvik.Net.Session;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Tests.Headless;

/// <summary>The host's door on 127.0.0.1, in this process: who is let in, and what happens to what a peer sends.</summary>
public class HostDoorTests
{
    /// <summary>
    /// Port 0 lets the system choose, so the real number is read from host.Port after Open has
    /// succeeded. The lobby of two seconds lets a host nobody joined start its battle soon, which
    /// the refusal test relies on to finish.
    /// </summary>
    static NetOptions Options(string version) => new()
    {
        Port = 0,
        Seats = 2,
        GameVersion = version,
        LobbySeconds = 2,
        Battle = new BattleSettings(3, 4, 0, 3, 2),
    };

    [Fact]
    public async Task A_joiner_of_another_version_is_refused_with_a_message_naming_both_versions()
    {
        using var host = new HostGame(Options("7.0-a"), TextWriter.Null);
        Assert.True(host.Open());
        // On a task of its own because join.Run below blocks this thread until it has an outcome,
        // and the host has to be running to answer it.
        var hosting = Task.Run(() => host.Run());
        // Copies the options and changes port and name; the version passed in is what makes the
        // host refuse.
        using var join = new JoinGame(Options("6.9-b") with { Port = host.Port, Name = "bob" }, TextWriter.Null);
        var outcome = join.Run();
        Assert.Equal(1, outcome.ExitCode);
        // Both sides use the same codec here, so the message form is equal and the game version
        // alone causes the refusal.
        var form = MessageCodec.FormatVersion;
        Assert.Contains($"the host refused: this game is version 7.0-a (message form {form}); yours is version 6.9-b (message form {form})", outcome.Line);
        var hosted = await hosting.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, hosted.ExitCode); // the host plays on with a computer in the empty seat
    }

    [Fact]
    public void What_a_peer_sends_that_is_unreadable_too_long_or_out_of_turn_is_dropped_and_counted_and_the_host_goes_on()
    {
        using var host = new HostGame(Options("1"), TextWriter.Null);
        Assert.True(host.Open());
        var listener = new EventBasedNetListener();
        var client = new NetManager(listener) { AutoRecycle = true };
        client.Start();
        try
        {
            // The Hello travels as the data of the connection request, not as a first message
            // after connecting, so the host can decide before it accepts.
            var hello = new NetDataWriter();
            hello.Put(MessageCodec.ToBytes(new Hello(MessageCodec.FormatVersion, "1", "mallory")));
            var peer = client.Connect("127.0.0.1", host.Port, hello)!;
            // Seats is indexed from zero: index 1 is seat 2, the first one open to a joiner.
            Pump(host, client, () => host.Seats[1].Taken);
            // Each entry is wrong for a reason of its own, so one check missing in the host would
            // leave the count short.
            byte[][] hostile =
            [
                new byte[3000],                                              // too long
                [250, 1, 2, 3],                                              // no such kind
                MessageCodec.ToBytes(new TurnOrders(0, [new LayRoute(2, 1, 2)])), // orders before any battle
                MessageCodec.ToBytes(new Bundle(0, 1, 0, [])),               // only the host sends bundles
                MessageCodec.ToBytes(new Welcome(2, 2, Options("1").Battle)), // nor welcomes
            ];
            // Reliable delivery is needed: a packet lost on the way would never be counted and the
            // wait below would time out.
            foreach (var bytes in hostile) peer.Send(bytes, DeliveryMethod.ReliableOrdered);
            Pump(host, client, () => host.Dropped >= hostile.Length);
            // The wait ends at five or more; this makes sure that no message was counted twice.
            Assert.Equal(hostile.Length, host.Dropped);
            Assert.Equal("mallory", host.Seats[1].Name); // still seated: dropping is all that happens
            // Far too long for LiteNetLib to gather at all: it never reaches the game, and the host goes on.
            peer.Send(new byte[20_000], DeliveryMethod.ReliableOrdered);
            // That something does not happen cannot be awaited by a condition, so the host gets
            // 100 rounds, at least 200 ms, in which to react wrongly.
            for (var i = 0; i < 100; i++)
            {
                host.LobbyStep();
                client.PollEvents();
                Thread.Sleep(2);
            }
            Assert.Equal(hostile.Length, host.Dropped);
            Assert.Equal("mallory", host.Seats[1].Name);
        }
        finally
        {
            client.Stop();
        }
    }

    [Fact]
    public void A_connection_without_a_readable_hello_is_turned_away()
    {
        using var host = new HostGame(Options("1"), TextWriter.Null);
        Assert.True(host.Open());
        var listener = new EventBasedNetListener();
        // Null means that no refusal has been heard yet and keeps Pump waiting. A disconnect
        // without data sets an empty string, which ends the wait at once and fails the Contains
        // check instead of running into the time limit.
        string? refusal = null;
        listener.PeerDisconnectedEvent += (_, info) =>
            refusal = info.AdditionalData.AvailableBytes > 0 ? (MessageCodec.TryRead(info.AdditionalData.GetRemainingBytesSpan(), out string? _) as Refused)?.Reason : "";
        var client = new NetManager(listener) { AutoRecycle = true };
        client.Start();
        try
        {
            // This overload sends the bare string as the request's data, which is not an encoded
            // Hello.
            client.Connect("127.0.0.1", host.Port, "not a hello");
            Pump(host, client, () => refusal is not null);
            Assert.Contains("hello could not be read", refusal);
            Assert.False(host.Seats[1].Taken);
        }
        finally
        {
            client.Stop();
        }
    }

    [Fact]
    public void A_joiners_pause_request_pauses_everyone_saying_who_asked_and_its_resume_resumes()
    {
        using var host = new HostGame(Options("1"), TextWriter.Null);
        Assert.True(host.Open());
        var listener = new EventBasedNetListener();
        var heard = new List<Message>();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            // Keeps just the messages that decode; the waits below count them by type.
            if (MessageCodec.TryRead(reader.GetRemainingBytesSpan(), out string? _) is { } m) lock (heard) heard.Add(m);
        };
        var client = new NetManager(listener) { AutoRecycle = true };
        client.Start();
        try
        {
            var hello = new NetDataWriter();
            hello.Put(MessageCodec.ToBytes(new Hello(MessageCodec.FormatVersion, "1", "pat")));
            var peer = client.Connect("127.0.0.1", host.Port, hello)!;
            Pump(host, client, () => host.Seats[1].Taken);
            peer.Send(MessageCodec.ToBytes(new Ready(true)), DeliveryMethod.ReliableOrdered);
            Pump(host, client, () => host.Seats[1].Ready);
            host.StartBattle();
            // Waits until the client itself has received Start, so the pause request is sent into
            // a battle both sides know of.
            Pump(host, client, () => heard.OfType<Start>().Any(), step: true);
            peer.Send(MessageCodec.ToBytes(new PauseRequest(true)), DeliveryMethod.ReliableOrdered);
            Pump(host, client, () => heard.OfType<PauseState>().Any(), step: true);
            // The 2 is the seat that asked, numbered from one, though the same seat is
            // host.Seats[1]. Single also fails if the pause was announced twice.
            Assert.Equal(new PauseState(true, 2), heard.OfType<PauseState>().Single());
            Assert.True(host.Paused);
            peer.Send(MessageCodec.ToBytes(new PauseRequest(false)), DeliveryMethod.ReliableOrdered);
            // Two in all: the pause already heard and the resume.
            Pump(host, client, () => heard.OfType<PauseState>().Count() == 2, step: true);
            Assert.False(host.Paused);
        }
        finally
        {
            client.Stop();
        }
    }

    [Fact]
    public void A_joiner_that_stays_connected_but_sends_no_orders_is_handed_to_a_computer_and_told_why()
    {
        using var host = new HostGame(Options("1") with { Battle = new BattleSettings(3, 4, 0, 3, 0) }, TextWriter.Null);
        Assert.True(host.Open());
        var listener = new EventBasedNetListener();
        // Follows the same rule as the refusal above: null while nothing was heard, empty when the
        // connection closed without a reason.
        string? told = null;
        listener.PeerDisconnectedEvent += (_, info) =>
            told = info.AdditionalData.AvailableBytes > 0 ? (MessageCodec.TryRead(info.AdditionalData.GetRemainingBytesSpan(), out string? _) as Refused)?.Reason : "";
        var client = new NetManager(listener) { AutoRecycle = true };
        client.Start();
        try
        {
            var hello = new NetDataWriter();
            hello.Put(MessageCodec.ToBytes(new Hello(MessageCodec.FormatVersion, "1", "idle")));
            var peer = client.Connect("127.0.0.1", host.Port, hello)!;
            Pump(host, client, () => host.Seats[1].Taken);
            peer.Send(MessageCodec.ToBytes(new Ready(true)), DeliveryMethod.ReliableOrdered);
            Pump(host, client, () => host.Seats[1].Ready);
            host.StartBattle();
            // The client goes on polling, so its connection stays alive, but it sends no
            // TurnOrders. The limit is derived from the host's own SilentSeconds, so changing that
            // constant does not break the test.
            Pump(host, client, () => told is not null, step: true, seconds: HostGame.SilentSeconds + 10);
            Assert.Contains("no orders came from you", told);
            // Turns that run on after this point show that the host no longer waits for the idle
            // seat: from 3, the battle has to reach 14.
            var stalledAt = host.Battle!.Turns;
            Pump(host, client, () => host.Battle.Turns > stalledAt + 10, step: true);
            // The idle client held seat 2, so an Ai whose 阵营 is 2 has to be in the battle now.
            Assert.Contains(host.Battle.Battle._所有Ai, n => n.GetComponent<Ai>()!.阵营 == 2);
        }
        finally
        {
            client.Stop();
        }
    }

    // Generous: a busy machine (the whole suite, other processes) can hold a step of the host back for seconds.
    static void Pump(HostGame host, NetManager client, Func<bool> until, bool step = false, double seconds = 40)
    {
        // The condition is looked at before the first step, so one that already holds costs
        // nothing. A step that blocks can overrun the deadline, which is checked only between
        // steps.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < end, $"nothing happened within {seconds} s");
            if (step) host.Step();
            else host.LobbyStep();
            client.PollEvents();
            Thread.Sleep(2);
        }
    }
}
