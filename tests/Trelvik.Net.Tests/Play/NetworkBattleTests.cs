/*
 * Drives one NetworkBattle by hand, with no relay, runner or socket: each test builds it from the
 * shared Start, hands it numbered bundles through Run, then reads the battle's towers, computers,
 * items and order log. Bundles are numbered from 0 without gaps, and turn 0 comes before any
 * order. An order that breaks a rule does not stop its turn; it is counted in Refused, which adds
 * up over the battle, so an expected count includes the refusals of earlier turns.
 */
using Trelvik.Game;
using Trelvik.Net.Play;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Tests.Play;

public class NetworkBattleTests
{
    /// <summary>
    /// Names go by seat, counted from 1: seats 1, 2 and 4 are people, and the empty name leaves
    /// seat 3 to a computer.
    /// </summary>
    static readonly Start Start = new(new BattleSettings(5, 6, 0, 1, 0), 2, 3, ["host", "alice", "", "bob"]);

    /// <summary>
    /// The 0 is the mask of seats a computer takes over, so these bundles hand over none.
    /// </summary>
    static Bundle Turn(long t, params SeatOrders[] seats) => new(t, 1, 0, seats);

    [Fact]
    public void The_peoples_seats_have_no_computer_and_the_empty_seats_keep_theirs()
    {
        var b = new NetworkBattle(Start, 2);
        b.Run(Turn(0));
        Assert.True(b.Battle.BetweenPeople);
        Assert.Equal(2, b.Battle.LocalSeat);
        Assert.Equal([3], b.Battle._所有Ai.Select(n => n.GetComponent<Ai>()!.阵营));
    }

    [Fact]
    public void A_seat_may_order_only_its_own_towers_and_the_battle_refuses_the_rest_alike_everywhere()
    {
        var b = new NetworkBattle(Start, 1);
        b.Run(Turn(0));
        var towers = b.Battle.Towers;
        var bobs = towers.First(t => t.Owner == 4);
        var alices = towers.First(t => t.Owner == 2);
        var near = towers.Where(t => t.Id != alices.Id).OrderBy(t => System.Numerics.Vector3.Distance(t.Position, alices.Position)).First();
        // Seat 2 stands twice in this bundle: its first order is refused and its later one still
        // taken, so one refusal does not spoil the rest of a seat's turn.
        b.Run(Turn(1,
            new SeatOrders(2, [new LayRoute(2, bobs.Id, alices.Id)]),        // another seat's tower
            new SeatOrders(4, [new DeleteRoute(4, alices.Id, 0)]),           // another seat's route
            new SeatOrders(2, [new LayRoute(2, alices.Id, near.Id)])));      // its own: taken
        Assert.Equal(2, b.Refused);
        var logged = Assert.Single(b.Battle.Log);
        Assert.Equal(new LayRoute(2, alices.Id, near.Id), logged.Order);
    }

    [Fact]
    public void A_route_beyond_the_drags_reach_or_from_a_tower_without_a_free_route_is_refused()
    {
        var b = new NetworkBattle(Start, 1);
        b.Run(Turn(0));
        var own = b.Battle.Towers.First(t => t.Owner == 2);
        var far = b.Battle.Towers.OrderByDescending(t => System.Numerics.Vector3.Distance(t.Position, own.Position)).First();
        // Just under the true distance, so the farthest tower is out of reach by a hair; the limit
        // goes up to 1000 before the next orders.
        b.Battle.两点最长距离 = System.Numerics.Vector3.Distance(far.Position, own.Position) - 0.01f;
        b.Run(Turn(1, new SeatOrders(2, [new LayRoute(2, own.Id, far.Id)])));
        Assert.Equal(1, b.Refused);
        b.Battle.两点最长距离 = 1000;
        var near = b.Battle.Towers.Where(t => t.Id != own.Id).OrderBy(t => System.Numerics.Vector3.Distance(t.Position, own.Position)).ToList();
        b.Run(Turn(2, new SeatOrders(2, [new LayRoute(2, own.Id, near[0].Id), new LayRoute(2, own.Id, near[1].Id)])));
        Assert.Equal(2, b.Refused); // a level-1 tower has one route
    }

    [Fact]
    public void Every_person_has_items_of_their_own_and_a_computer_none()
    {
        var b = new NetworkBattle(Start, 1);
        b.Run(Turn(0));
        var any = b.Battle.Towers.First(t => t.Owner == 0).Id;
        // Skip(1) leaves out the tower seat 3 aims at, so no two of the six orders share a tower.
        var others = b.Battle.Towers.Where(t => t.Owner == 0).Select(t => t.Id).Skip(1).Take(5).ToList();
        Assert.Equal(Battle.ItemsPerSeat, b.Battle.ItemsLeft(2));
        Assert.Equal(Battle.ItemsPerSeat, b.Battle.ItemsLeft(4));
        Assert.Equal(0, b.Battle.ItemsLeft(3));
        b.Run(Turn(1, new SeatOrders(2, others.Select(t => (Order)new UseItem(2, t, ItemKind.NoSpawning)).ToList()),
            new SeatOrders(3, [new UseItem(3, any, ItemKind.NoSpawning)])));
        Assert.Equal(0, b.Battle.ItemsLeft(2));
        Assert.Equal(Battle.ItemsPerSeat, b.Battle.ItemsLeft(4));
        Assert.Equal(Battle.ItemsPerSeat, b.Battle.ItemsLeft(1));
        Assert.Equal(2, b.Refused); // the fifth item, and the computer's
    }

    [Fact]
    public void Between_people_the_battle_ends_when_one_faction_holds_every_tower_not_before()
    {
        var b = new NetworkBattle(Start, 2);
        b.Run(Turn(0));
        var field = b.Session.Scene.Battlefield.GetComponent<战场>()!;
        // The host loses every tower: between people that ends nothing.
        foreach (var n in b.Battle._所有塔)
            if (n.GetComponent<塔>() is { _阵营: 1 } t) t._阵营 = 4;
        // No turn runs between the change of owners and these checks: the answers come from the
        // towers as they stand.
        Assert.False(field.Is_胜利(4));
        Assert.False(b.IsOver);
        // Neutral towers (0) are passed over and stay neutral, so victory does not wait for them.
        foreach (var n in b.Battle._所有塔)
            if (n.GetComponent<塔>() is { _阵营: not 0 } t) t._阵营 = 4;
        Assert.True(field.Is_胜利(4));
        Assert.True(b.IsOver);
    }

    [Fact]
    public void A_computer_takes_over_a_persons_seat_once_and_never_the_hosts()
    {
        var b = new NetworkBattle(Start, 1);
        var took = new List<(int, long)>();
        b.TookOver += (s, t) => took.Add((s, t));
        // Bit n of the mask is seat n, counted from bit 0: 0b10100 has bits 2 and 4 set, and both
        // takeovers are reported with turn 0.
        b.Run(new Bundle(0, 1, 0b10100, [])); // seats 2 and 4
        b.Run(new Bundle(1, 1, 0b00100, [])); // 2 again: already a computer's
        Assert.Equal([(2, 0L), (4, 0L)], took);
        Assert.False(b.Battle.TakeOver(1));
        Assert.Equal([2, 3, 4], b.Battle._所有Ai.Select(n => n.GetComponent<Ai>()!.阵营).Order());
    }
}
