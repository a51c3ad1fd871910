/*
 * Checks the message codec from both directions, and the splitting of played turns into runs.
 * Samples feeds two theories: a message must come back equal through ToBytes and TryRead, and must
 * be refused when cut or lengthened. Hostile pairs hand-made bytes with a piece of the expected
 * reason, and random bytes probe the same reader. TryRead gives either a message or null with a
 * problem, so the tests look at both. BundleRunTests passes long lists of bundles through
 * HostGame.Runs and measures each run with the same codec.
 */
using Trelvik.Game;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Tests.Wire;

public class MessageCodecTests
{
    /// <summary>
    /// The negative numbers show whether signed fields keep their sign on the wire.
    /// </summary>
    static readonly BattleSettings Settings = new(-7, 15, -1, 3, 600);

    /// <summary>
    /// Both theories below run on this list, so a message added here is checked for the round trip
    /// and for each cut. Many values sit at edges: uint.MaxValue, 65535, empty lists and names, and
    /// names that take more UTF-8 bytes than characters.
    /// </summary>
    public static TheoryData<Message> Samples() =>
    [
        new Hello(MessageCodec.FormatVersion, "1.2.3+abc", "小明"),
        new Welcome(3, 4, Settings),
        new Refused("every seat is taken"),
        new Lobby([new SeatInfo("host", true), new SeatInfo("", false), new SeatInfo("alice", false)]),
        new Ready(true),
        new Start(Settings with { Obstacles = 9 }, 2, 3, ["host", "", "bob"]),
        new Start(Settings with { ComputerRank = 5 }, 2, 3, ["host", "alice"]),
        new TurnOrders(0, []),
        new TurnOrders(uint.MaxValue, [new LayRoute(2, 1, 65535), new DeleteRoute(2, 7, 15), new UseItem(2, 3, ItemKind.NoSpawning)]),
        new Bundle(12, 2, 0b1000, [new SeatOrders(1, [new LayRoute(1, 4, 5)]), new SeatOrders(5, [new UseItem(5, 9, ItemKind.FasterSpawning)])]) { TakeBacks = 0b100 },
        new Rejoin(4321),
        new SeatBack(3, 77),
        new BundleRun([new Bundle(7, 1, 0, []), new Bundle(8, 3, 0, [new SeatOrders(2, [new DeleteRoute(2, 1, 1)])]) { TakeBacks = 0b1000000 }]),
        new DigestReport(99, 4, 0xfeed_beef_0123_4567UL, Final: true),
        new PauseRequest(true),
        new PauseState(false, 2),
        new Waiting(4, 7),
        new SeatLeft(6, 1000),
        new OutOfStep(61),
        new Leave(),
        new Ping(123456),
        new Pong(uint.MaxValue),
        new Start(Settings with { ComputerRank = (int)Rank.Ruthless }, 3, 3, ["主机", "bob"]),
        new Probe(MessageCodec.FormatVersion),
        new HostAnswer("1.2.3+abc", "小明", 6, 5, false),
        new HostAnswer("9", "host", 2, 0, true),
    ];

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_message_reads_back_as_it_was_written(Message message)
    {
        var bytes = MessageCodec.ToBytes(message);
        var back = MessageCodec.TryRead(bytes, out var problem);
        Assert.Null(problem);
        Assert.Equal(message, back);
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_message_cut_short_anywhere_or_with_a_byte_too_many_is_refused(Message message)
    {
        var bytes = MessageCodec.ToBytes(message);
        // Takes each shorter prefix, from no bytes to one too few, so a field missing just its
        // last byte is tried as well.
        for (var n = 0; n < bytes.Length; n++)
        {
            // A hello of this form cut after its versions reads as far as them; only its name is missing.
            Assert.Null(MessageCodec.TryRead(bytes.AsSpan(0, n), out var problem));
            Assert.False(string.IsNullOrEmpty(problem));
        }
        // The reader must check that nothing is left over, not only that each field was there.
        Assert.Null(MessageCodec.TryRead([.. bytes, 0], out var extra));
        Assert.Contains("too many", extra);
    }

    /// <summary>
    /// Numbers are little-endian; lists and texts begin with their count. A bundle is its kind,
    /// four bytes of turn, speed, two masks (seats handed over, seats handed back), a seat count,
    /// then each seat with its orders. Mask bit n stands for seat n: 0b10 is seat 1, which no
    /// computer can take, and 0b100 in both masks hands seat 2 over and back. Keep the other bytes
    /// of a row valid, so that the check it is meant for is the one that answers.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile() => new()
    {
        { "empty", [], "empty" },
        { "unknown kind", [200, 1, 2], "unknown kind 200" },
        { "kind zero", [0], "unknown kind 0" },
        { "too long", new byte[MessageCodec.MaxMessageBytes + 1], "at most 1024" },
        { "yes-or-no of 2", [(byte)MessageKind.Ready, 2], "yes-or-no of 2" },
        { "welcome to seat 0", [(byte)MessageKind.Welcome, 0, 3, .. SettingsBytes()], "out of range" },
        { "welcome to seat 7", [(byte)MessageKind.Welcome, 7, 6, .. SettingsBytes()], "out of range" },
        { "welcome past the seats", [(byte)MessageKind.Welcome, 4, 3, .. SettingsBytes()], "out of range" },
        { "lobby of 9 seats", [(byte)MessageKind.Lobby, 9], "lobby of 9" },
        { "text past its message", [(byte)MessageKind.Refused, 50, 65, 66], "cut short" },
        { "text not UTF-8", [(byte)MessageKind.Refused, 2, 0xC3, 0x28], "not UTF-8" },
        { "lobby name with a control", [(byte)MessageKind.Lobby, 2, 2, 0x1B, 0x5B, 0, 0, 0], "cannot be shown" },
        { "seventeen orders", [(byte)MessageKind.TurnOrders, 1, 0, 0, 0, 17], "17 orders" },
        { "order of unknown kind", [(byte)MessageKind.TurnOrders, 1, 0, 0, 0, 1, OrderCodec.Version, 9, 2, 1, 0, 2, 0], "unknown kind 9" },
        { "order of faction 7", [(byte)MessageKind.TurnOrders, 1, 0, 0, 0, 1, OrderCodec.Version, 1, 7, 1, 0, 2, 0], "faction 7" },
        { "order naming object 0", [(byte)MessageKind.TurnOrders, 1, 0, 0, 0, 1, OrderCodec.Version, 1, 2, 0, 0, 2, 0], "object 0" },
        { "bundle at speed 0", [(byte)MessageKind.Bundle, 1, 0, 0, 0, 0, 0, 0, 0], "speed 0" },
        { "bundle handing seat 1 to a computer", [(byte)MessageKind.Bundle, 1, 0, 0, 0, 1, 0b10, 0, 0], "no computer can take" },
        { "bundle handing seat 1 back", [(byte)MessageKind.Bundle, 1, 0, 0, 0, 1, 0, 0b10, 0], "no computer can take" },
        { "bundle handing a seat over and back", [(byte)MessageKind.Bundle, 1, 0, 0, 0, 1, 0b100, 0b100, 0], "and back at once" },
        { "bundle naming a seat twice", [(byte)MessageKind.Bundle, 1, 0, 0, 0, 1, 0, 0, 2, 3, 0, 3, 0], "twice" },
        { "bundle giving a seat another's order", [(byte)MessageKind.Bundle, 1, 0, 0, 0, 1, 0, 0, 1, 3, 1, OrderCodec.Version, 1, 4, 1, 0, 2, 0], "faction 4" },
        { "start with no turn length", [(byte)MessageKind.Start, .. SettingsBytes(), 2, 0, 2, 1, 65, 0], "out of range" },
        { "start without the host", [(byte)MessageKind.Start, .. SettingsBytes(), 2, 3, 2, 0, 1, 65], "host's name" },
        { "start at speed 11", [(byte)MessageKind.Start, 1, 0, 0, 0, 15, 255, 11, 0, 0, 0, 0, 3, 2, 3, 2, 1, 65, 0], "out of range" },
        { "start with computers of rank 9", [(byte)MessageKind.Start, 1, 0, 0, 0, 15, 255, 1, 0, 0, 0, 0, 9, 2, 3, 2, 1, 65, 0], "out of range" },
        { "start with computers of rank 0", [(byte)MessageKind.Start, 1, 0, 0, 0, 15, 255, 1, 0, 0, 0, 0, 0, 2, 3, 2, 1, 65, 0], "out of range" },
        { "digest second past int", [(byte)MessageKind.Digest, 1, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0], "out of range" },
        { "run of no bundles", [(byte)MessageKind.BundleRun, 0], "no bundles" },
        { "run of bundles out of order", [(byte)MessageKind.BundleRun, 2, 5, 0, 0, 0, 1, 0, 0, 0, 7, 0, 0, 0, 1, 0, 0, 0], "skips from turn 5 to 7" },
        { "departure of seat 1", [(byte)MessageKind.SeatLeft, 1, 0, 0, 0, 0], "out of range" },
        { "start with computers of rank 6", [(byte)MessageKind.Welcome, 2, 2, 1, 0, 0, 0, 15, 255, 1, 0, 0, 0, 0, 6], "out of range" },
        { "answer with every seat free", [(byte)MessageKind.HostAnswer, 1, 49, 1, 65, 3, 3, 0], "3 free seats of 3" },
        { "answer of 7 seats", [(byte)MessageKind.HostAnswer, 1, 49, 1, 65, 7, 1, 0], "of 7" },
        { "answer with a control in the name", [(byte)MessageKind.HostAnswer, 1, 49, 2, 0x1B, 0x5B, 3, 1, 0], "cannot be shown" },
    };

    /// <summary>
    /// Twelve bytes of settings, the seventh being the speed and the last the computers' rank; rows
    /// that spell their settings out change one of these. They must stay valid: a bad byte here
    /// could also be refused as "out of range", and the Welcome rows would pass for the wrong
    /// reason.
    /// </summary>
    static byte[] SettingsBytes() => MessageCodec.ToBytes(new OutOfStep(0)) is var _ ? [1, 0, 0, 0, 15, 255, 1, 0, 0, 0, 0, 3] : [];

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_message_is_refused_with_a_reason(string what, byte[] bytes, string reason)
    {
        Assert.Null(MessageCodec.TryRead(bytes, out var problem));
        Assert.True(problem is not null && problem.Contains(reason, StringComparison.Ordinal), $"{what}: {problem}");
    }

    [Fact]
    public void A_hello_of_another_form_is_read_as_far_as_its_versions()
    {
        // A later form may lay out the rest otherwise: the versions come first so both can be named.
        byte[] bytes = [(byte)MessageKind.Hello, 9, 0, 3, (byte)'2', (byte)'.', (byte)'0', 0xFF, 0xFF];
        // The seven bytes are the kind, 9 in two bytes, the length 3 and "2.0". The slice leaves
        // out both 0xFF, so the message ends right after its versions and must still give a Hello.
        var hello = Assert.IsType<Hello>(MessageCodec.TryRead(bytes.AsSpan(0, 7), out _));
        Assert.Equal(9, hello.FormatVersion);
        Assert.Equal("2.0", hello.GameVersion);
    }

    [Fact]
    public void Random_bytes_never_throw_and_never_read_as_more_than_they_hold()
    {
        // A fixed seed, so that a failure comes back on the next run.
        var random = new Random(25);
        var buffer = new byte[64];
        var read = 0;
        for (var i = 0; i < 200_000; i++)
        {
            // From 0 to 63 bytes. At 0 the kind set below lies outside the span, and the reader
            // gets an empty message.
            var n = random.Next(buffer.Length);
            random.NextBytes(buffer.AsSpan(0, n));
            buffer[0] = (byte)random.Next(1, 22); // mostly known kinds, so the fields' checks are reached
            if (MessageCodec.TryRead(buffer.AsSpan(0, n), out var problem) is { } m)
            {
                read++;
                Assert.Null(problem);
                Assert.Equal(n, MessageCodec.ToBytes(m).Length); // what was read is exactly what was sent
            }
            else Assert.NotNull(problem);
        }
        // Without this the test would pass even if the reader refused everything.
        Assert.True(read > 0);
    }

    /// <summary>
    /// Each message is out of bounds in one way: 17 orders, a text of 201 characters, and a number
    /// below zero. ThrowsAny also takes subclasses such as ArgumentOutOfRangeException.
    /// </summary>
    [Fact]
    public void Writing_a_message_the_reader_would_refuse_throws_at_the_writer()
    {
        Assert.ThrowsAny<ArgumentException>(() => MessageCodec.ToBytes(new TurnOrders(1, Enumerable.Repeat<Order>(new LayRoute(1, 1, 2), 17).ToList())));
        Assert.ThrowsAny<ArgumentException>(() => MessageCodec.ToBytes(new Refused(new string('x', 201))));
        Assert.ThrowsAny<ArgumentException>(() => MessageCodec.ToBytes(new TurnOrders(-1, [])));
    }
}

public class BundleRunTests
{
    [Fact]
    public void The_turns_played_so_far_go_in_runs_that_each_fit_a_message_and_keep_every_bundle_in_order()
    {
        var random = new Random(5);
        var bundles = new List<Bundle>();
        // Turns are numbered without a gap, because the reader refuses a run that skips one.
        for (var t = 0; t < 3000; t++)
        {
            var seats = new List<SeatOrders>();
            foreach (var seat in new[] { 1, 2, 5 })
            {
                // A seat draws orders in about one turn of four, and a draw of zero leaves it out,
                // so bundles vary from bare ones to three seats with full lists.
                var n = random.Next(4) == 0 ? random.Next(MessageCodec.MaxOrdersPerTurn + 1) : 0;
                if (n > 0) seats.Add(new SeatOrders(seat, Enumerable.Range(0, n).Select(i => (Trelvik.Game.Battlefield.Orders.Order)new Trelvik.Game.Battlefield.Orders.LayRoute(seat, 1 + i, 2)).ToList()));
            }
            bundles.Add(new Bundle(t, 1, 0, seats));
        }
        // Then bundles of 31 bytes each: 33 of them and the run's two bytes fill a message to 1025, one too many.
        var three = Enumerable.Range(1, 3).Select(i => (Trelvik.Game.Battlefield.Orders.Order)new Trelvik.Game.Battlefield.Orders.LayRoute(2, i, 9)).ToList();
        var even = Enumerable.Range(0, 100).Select(t => new Bundle(t, 1, 0, [new SeatOrders(2, three)])).ToList();
        // 31 is 8 bytes of turn, speed, masks and seat count, 2 for the seat and its order count,
        // and 3 orders of 7 bytes. The kind byte is not counted.
        Assert.Equal(31, MessageCodec.BodyLength(even[0]));
        // The bodies of 33 bundles come to 1023 and would seem to fit; only the kind and count
        // bytes carry them past 1024, so a run may hold 32 at most.
        Assert.All(Trelvik.Net.Session.HostGame.Runs(even), r => Assert.InRange(MessageCodec.ToBytes(r).Length, 1, MessageCodec.MaxMessageBytes));
        var runs = Trelvik.Net.Session.HostGame.Runs(bundles).ToList();
        Assert.All(runs, r => Assert.InRange(MessageCodec.ToBytes(r).Length, 1, MessageCodec.MaxMessageBytes));
        // Joined again, the runs must give the same list: nothing lost, doubled or moved where one
        // run ends and the next begins.
        Assert.Equal(bundles, runs.SelectMany(r => r.Bundles));
        Assert.Equal(runs, runs.Select(r => (BundleRun)MessageCodec.TryRead(MessageCodec.ToBytes(r), out _)!));
    }
}
