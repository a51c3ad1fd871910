/*
 * Checks, by direct calls without network or clock, how HostRelay joins the seats' order lists
 * into one bundle a turn. Submit returns null for a list it takes and a reason for one it drops;
 * TryBundle returns null while a person's list for the next turn is missing, and otherwise yields
 * the bundle and moves on a turn. SeatLost and SeatBack change who is waited for, and the change
 * is carried by the bundle that follows. The order of the calls is therefore the scenario itself.
 */
using Trelvik.Game;
using Trelvik.Net.Lockstep;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Tests.Lockstep;

public class HostRelayTests
{
    /// <summary>
    /// Bit n stands for seat n and bit 0 is unused, so 0b1110 means that people play seats 1, 2 and
    /// 3. TakeOvers and TakeBacks are read the same way.
    /// </summary>
    const int Seats123 = 0b1110;

    [Fact]
    public void A_bundle_is_made_only_once_every_persons_list_for_the_turn_is_in_and_an_empty_list_counts()
    {
        var relay = new HostRelay(3, Seats123);
        Assert.Null(relay.Submit(1, new TurnOrders(0, [new LayRoute(1, 1, 2)])));
        Assert.Null(relay.Submit(3, new TurnOrders(0, [])));
        Assert.Null(relay.TryBundle(1));
        // Seat 3 is not named although its list was empty: having answered is what counts.
        Assert.Equal([2], relay.Missing());
        Assert.Null(relay.Submit(2, new TurnOrders(0, [new DeleteRoute(2, 5, 0)])));
        var bundle = relay.TryBundle(2);
        Assert.NotNull(bundle);
        Assert.Equal(0, bundle.Turn);
        // The speed is that of the call that succeeded; the earlier TryBundle(1) left no trace.
        Assert.Equal(2, bundle.Speed);
        Assert.Equal([1, 2], bundle.Seats.Select(s => s.Seat)); // the empty list is not carried
        Assert.Equal(1, relay.NextTurn);
        Assert.Null(relay.TryBundle(1));
    }

    [Fact]
    public void Only_people_are_waited_for_computers_give_no_orders()
    {
        var relay = new HostRelay(4, 0b0110); // seats 1 and 2 people, 3 and 4 computers
        relay.Submit(1, new TurnOrders(0, []));
        relay.Submit(2, new TurnOrders(0, []));
        Assert.NotNull(relay.TryBundle(1));
    }

    /// <summary>
    /// A row holds a label for the failure message, the seat, the turn, its orders and a part of
    /// the expected reason. The relay has three seats with people in 1 and 2. With turn 0 next,
    /// turns 0 to 63 are accepted, so MaxTurnsAhead, 64, is the first one too far.
    /// </summary>
    public static TheoryData<string, int, long, Order[], string> Refused() => new()
    {
        { "a computer's seat", 3, 0, [], "no person plays" },
        { "a seat past the battle's", 6, 0, [], "no person plays" },
        { "another faction's order", 2, 0, [new LayRoute(1, 1, 2)], "faction 1" },
        { "too far ahead", 2, HostRelay.MaxTurnsAhead, [], "more than 64 turns ahead" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Orders_not_the_seats_to_give_are_dropped_and_counted(string what, int seat, long turn, Order[] orders, string why)
    {
        var relay = new HostRelay(3, 0b0110);
        var found = relay.Submit(seat, new TurnOrders(turn, orders));
        // A null here would mean that the list was accepted.
        Assert.True(found is not null && found.Contains(why, StringComparison.Ordinal), $"{what}: {found}");
        Assert.Equal(1, relay.Dropped);
        Assert.Contains(why, relay.LastDropped);
    }

    [Fact]
    public void Orders_for_a_turn_already_played_or_a_second_list_for_a_turn_are_dropped()
    {
        var relay = new HostRelay(2, 0b0110);
        relay.Submit(1, new TurnOrders(0, []));
        relay.Submit(2, new TurnOrders(0, []));
        Assert.NotNull(relay.TryBundle(1));
        Assert.Contains("already played", relay.Submit(2, new TurnOrders(0, [])));
        // Turn 1 is next now, so this list is taken, and the empty one after it must not replace
        // it.
        Assert.Null(relay.Submit(2, new TurnOrders(1, [new LayRoute(2, 3, 4)])));
        Assert.Contains("second list", relay.Submit(2, new TurnOrders(1, [])));
        relay.Submit(1, new TurnOrders(1, []));
        var bundle = relay.TryBundle(1)!;
        Assert.Equal(new LayRoute(2, 3, 4), Assert.Single(Assert.Single(bundle.Seats).Orders)); // the first list stands
        Assert.Equal(2, relay.Dropped);
    }

    [Fact]
    public void A_lost_seat_is_handed_to_a_computer_in_the_next_bundle_and_no_longer_waited_for()
    {
        var relay = new HostRelay(3, Seats123);
        relay.Submit(1, new TurnOrders(0, []));
        relay.Submit(3, new TurnOrders(0, []));
        relay.Submit(2, new TurnOrders(1, [new LayRoute(2, 1, 2)])); // sent before it was lost: forgotten
        Assert.True(relay.SeatLost(2));
        // The second report of the same loss changes nothing and says so by returning false.
        Assert.False(relay.SeatLost(2));
        Assert.False(relay.SeatLost(1)); // the host's own seat is never handed over
        var bundle = relay.TryBundle(1)!;
        // Bit 2 is set, for seat 2. Its list for turn 0 never came, yet the bundle is made.
        Assert.Equal(0b0100, bundle.TakeOvers);
        relay.Submit(1, new TurnOrders(1, []));
        relay.Submit(3, new TurnOrders(1, []));
        var next = relay.TryBundle(1)!;
        // A takeover is announced in one bundle only. That Seats is empty as well shows that seat
        // 2's early order for turn 1 was discarded with the seat.
        Assert.Equal(0, next.TakeOvers);
        Assert.Empty(next.Seats);
        Assert.Contains("no person plays", relay.Submit(2, new TurnOrders(2, [])));
    }

    [Fact]
    public void A_flood_of_orders_ahead_keeps_at_most_the_window_of_turns()
    {
        var relay = new HostRelay(2, 0b0110);
        // Seat 1 sends nothing and no bundle is made, so the next turn stays 0: turns 0 to 63 are
        // kept and the 9,936 from 64 on are dropped.
        for (long t = 0; t < 10_000; t++) relay.Submit(2, new TurnOrders(t, []));
        Assert.Equal(10_000 - HostRelay.MaxTurnsAhead, relay.Dropped);
    }
}

public class HostRelaySeatBackTests
{
    [Fact]
    public void A_person_who_comes_back_takes_the_seat_in_the_next_bundle_and_is_waited_for_after_the_delay()
    {
        var relay = new HostRelay(2, 0b0110);
        relay.Submit(1, new TurnOrders(0, []));
        relay.Submit(2, new TurnOrders(0, []));
        relay.TryBundle(1);
        relay.SeatLost(2);
        relay.Submit(1, new TurnOrders(1, []));
        // Two bundles have been made by now, so turn 2 is next and seat 2 belongs to a computer.
        Assert.Equal(0b100, relay.TryBundle(1)!.TakeOvers);
        Assert.Equal(-1, relay.SeatBack(1, 2)); // the host never left
        // Returns the turn whose bundle gives the seat back, here 2, or -1 when there is nothing
        // to give back.
        Assert.Equal(2, relay.SeatBack(2, delay: 2));
        Assert.Equal(-1, relay.SeatBack(2, 2)); // already back
        // With a delay of 2 the person's first own turn is 2 + 2 = 4, so a list for turn 3 is
        // refused.
        Assert.Contains("came back", relay.Submit(2, new TurnOrders(3, [])));
        // Turns 2 and 3 are not waited for: no order of theirs could reach them in time.
        relay.Submit(1, new TurnOrders(2, []));
        var back = relay.TryBundle(1)!;
        // The return is told once, in turn 2's bundle; turn 3's carries none.
        Assert.Equal((0b100, 0), (back.TakeBacks, back.TakeOvers));
        relay.Submit(1, new TurnOrders(3, []));
        Assert.Equal(0, relay.TryBundle(1)!.TakeBacks);
        relay.Submit(1, new TurnOrders(4, []));
        // From turn 4 the seat is waited for again, like that of any person.
        Assert.Null(relay.TryBundle(1));
        Assert.Equal([2], relay.Missing());
        Assert.Null(relay.Submit(2, new TurnOrders(4, [new LayRoute(2, 1, 2)])));
        Assert.NotNull(relay.TryBundle(1));
    }
}
