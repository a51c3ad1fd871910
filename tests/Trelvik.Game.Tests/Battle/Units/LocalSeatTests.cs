/*
 * Checks where an order goes when a person at this machine gives one. A pointer drag or a direct
 * Give hands a LayRoute to the battle, and the LocalOrders hook decides its fate. A null answer
 * from the hook means the order was taken and waits for its turn, a text means it was refused.
 * With no hook set, the battle carries the order out itself and logs it.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

/// <summary>Between people the person at this machine plays its own seat, and what they do goes to the lockstep.</summary>
public sealed class LocalSeatTests
{
    /// <summary>
    /// Null or a destroyed node while no drag is shown, so callers ask Exists() rather than compare
    /// with null.
    /// </summary>
    static Node? Temp(塔 t) => t.GetComponent<塔_自己>()!._luxian_zancun;

    [Fact]
    public void The_drag_belongs_to_the_local_seat_and_its_route_is_sent_not_laid()
    {
        var f = new BattleFixture();
        var mine = f.Tower(3, -3, 0);
        var target = f.Tower(0, 3, 0);
        var hosts = f.Tower(1, 0, 4);
        var battle = f.World.Battle();
        battle.SeatPeople([1, 3], localSeat: 3);
        var sent = new List<Order>();
        battle.LocalOrders = o =>
        {
            sent.Add(o);
            return null;
        };

        // Seat 1's tower is another person's here: a press on it shows nothing.
        f.Host.PressAtWorld(hosts.Node.Position);
        Assert.False(Temp(hosts).Exists());
        f.Host.Release();

        // The target is free and in plain sight, so only the hook keeps the route from being laid
        // on release.
        f.Host.PressAtWorld(mine.Node.Position);
        f.Host.DragToWorld(target.Node.Position, 12);
        f.Host.Release();
        Assert.Equal([new LayRoute(3, battle.IdOf(mine.Node), battle.IdOf(target.Node))], sent);
        Assert.Empty(mine._luxian_List); // it takes effect when its turn comes, on every machine alike
        Assert.Empty(battle.Log);
    }

    [Fact]
    public void An_order_the_lockstep_will_not_send_is_refused_at_once_and_a_battle_alone_issues_directly()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(0, 3, 0);
        var battle = f.World.Battle();
        var order = new LayRoute(1, battle.IdOf(a.Node), battle.IdOf(b.Node));
        battle.LocalOrders = _ => "too many wait";
        Assert.Equal(OrderRefusal.NotSent, battle.Give(order).Refusal);
        battle.LocalOrders = _ => null;
        Assert.True(battle.Give(order) is { IsAccepted: true, Deferred: true });
        battle.LocalOrders = null;
        Assert.True(battle.Give(order) is { IsAccepted: true, Deferred: false });
        // The same order was given three times, and only the one issued directly left an entry.
        Assert.Single(battle.Log);
    }

    [Fact]
    public void A_battle_alone_plays_the_player_at_seat_1_with_the_players_items()
    {
        var f = new BattleFixture();
        var battle = f.World.Battle();
        Assert.Equal(1, battle.LocalSeat);
        Assert.False(battle.BetweenPeople);
        Assert.Equal(battle.本局游戏道具数量, battle.LocalItemsLeft);
        Assert.Equal(0, battle.ItemsLeft(2));
    }
}
