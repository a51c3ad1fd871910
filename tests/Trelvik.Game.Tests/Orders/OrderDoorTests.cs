/*
 * Exercises Battle.Issue, the call through which routes, deletions and items reach the battle.
 * Field sets up a small battle with two towers of faction 1 and one of faction 2, and the tests
 * issue orders by id, then compare the answer, the log and the tower's view. Further tests show
 * that the mouse and the computer players end up in the same log. The last group covers the ids
 * themselves, which orders rely on to name the same object for the same seed.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game.Tests.Battle.Units;

namespace Trelvik.Game.Tests.Orders;

/// <summary>
/// The battle's one door: an order is carried out and logged with its step, or refused with the reason a drag
/// shows; towers and obstacles are named by the battle's ids, the same for the same start.
/// </summary>
public class OrderDoorTests
{
    /// <summary>
    /// P and Q belong to faction 1 and E to faction 2. P lies level with E, six units away, and Q
    /// is three units from P.
    /// </summary>
    static (BattleFixture F, Trelvik.Game.Battlefield.Battle B, 塔 P, 塔 Q, 塔 E) Field()
    {
        var f = new BattleFixture();
        var p = f.Tower(1, -3, 0);
        var q = f.Tower(1, -3, 3);
        var e = f.Tower(2, 3, 0);
        return (f, f.World.Battle(), p, q, e);
    }

    static int Id(Trelvik.Game.Battlefield.Battle b, 塔 t) => b.IdOf(t.Node);

    [Fact]
    public void A_route_order_lays_the_route_and_is_logged_with_the_battles_step()
    {
        var (f, b, p, _, e) = Field();
        f.Host.Step(10);
        var order = new LayRoute(1, Id(b, p), Id(b, e));
        // Read before issuing, with no step between, so the log entry must carry exactly this
        // number.
        var step = b.Step;
        var answer = b.Issue(order);
        Assert.True(answer.IsAccepted);
        Assert.Same(p._luxian_List[^1], answer.Route);
        Assert.Same(e.Node, answer.Route!.GetComponent<箭头>()!._pengDao_ta);
        Assert.Equal(new LoggedOrder(step, order), Assert.Single(b.Log));
        f.Host.Step(3);
        Assert.True(b.Step > step);
        Assert.Equal([Id(b, e)], b.ViewOf(p).Routes);
    }

    /// <summary>
    /// Only refusals of kind Route carry a drag reason; the others give 无. The texts choose the
    /// order in the test below, where the last row falls to the default arm, so a new row needs an
    /// arm of its own.
    /// </summary>
    public static TheoryData<string, OrderRefusal, 拖拽答复> Refusals => new()
    {
        { "from an unknown id", OrderRefusal.UnknownObject, 拖拽答复.无 },
        { "to an unknown id", OrderRefusal.UnknownObject, 拖拽答复.无 },
        { "from a computer's tower", OrderRefusal.NotOwner, 拖拽答复.无 },
        { "to the same tower", OrderRefusal.Route, 拖拽答复.同一座塔 },
        { "a second link", OrderRefusal.Route, 拖拽答复.已有路线 },
        { "an own route back", OrderRefusal.Route, 拖拽答复.已有路线 },
        { "a route slot that is empty", OrderRefusal.NoSuchRoute, 拖拽答复.无 },
        { "a route of another's tower", OrderRefusal.NotOwner, 拖拽答复.无 },
        { "an item with none left", OrderRefusal.NoItemsLeft, 拖拽答复.无 },
        { "an item from a computer", OrderRefusal.NotOwner, 拖拽答复.无 },
        { "an item on a tower busy with it", OrderRefusal.ItemNotTaken, 拖拽答复.无 },
        { "an item on an obstacle", OrderRefusal.UnknownObject, 拖拽答复.无 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_order_says_why_and_is_not_logged(string what, OrderRefusal refusal, 拖拽答复 reason)
    {
        var (f, b, p, q, e) = Field();
        var rock = f.Obstacle(0, 4);
        // These three accepted orders set the stage for the refusals. P to E makes a second link
        // possible, Q to P makes P to Q a route back, and the item makes E busy. They also leave P
        // with slot 0 filled and slot 1 empty.
        Assert.True(b.Issue(new LayRoute(1, Id(b, p), Id(b, e))).IsAccepted);
        Assert.True(b.Issue(new LayRoute(1, Id(b, q), Id(b, p))).IsAccepted);
        Assert.True(b.Issue(new UseItem(1, Id(b, e), ItemKind.NoSpawning)).IsAccepted);
        var logged = b.Log.Count;
        var items = b.本局游戏道具数量;
        Order order = what switch
        {
            "from an unknown id" => new LayRoute(1, 999, Id(b, e)),
            "to an unknown id" => new LayRoute(1, Id(b, p), 999),
            "from a computer's tower" => new LayRoute(1, Id(b, e), Id(b, p)),
            "to the same tower" => new LayRoute(1, Id(b, q), Id(b, q)),
            "a second link" => new LayRoute(1, Id(b, p), Id(b, e)),
            "an own route back" => new LayRoute(1, Id(b, p), Id(b, q)),
            "a route slot that is empty" => new DeleteRoute(1, Id(b, p), 1),
            "a route of another's tower" => new DeleteRoute(2, Id(b, p), 0),
            "an item with none left" => new UseItem(1, Id(b, p), ItemKind.FasterSpawning),
            "an item from a computer" => new UseItem(2, Id(b, p), ItemKind.FasterSpawning),
            "an item on a tower busy with it" => new UseItem(1, Id(b, e), ItemKind.NoSpawning),
            _ => new UseItem(1, b.IdOf(rock.Node), ItemKind.NoSpawning),
        };
        // Emptied only now, because the item order above needed a use to be accepted. The local
        // copy is set to 0 as well, so the later check still compares with the count just before
        // the refused order.
        if (what == "an item with none left") b.本局游戏道具数量 = items = 0;
        var answer = b.Issue(order);
        Assert.Equal((refusal, reason), (answer.Refusal, answer.Reason));
        Assert.False(answer.IsAccepted);
        Assert.Equal(logged, b.Log.Count);
        Assert.Equal(items, b.本局游戏道具数量);
        f.Host.Step(2);
        // What stands is what stood: a refused route is gone at the end of its frame.
        Assert.Equal([Id(b, e)], b.ViewOf(p).Routes);
        Assert.Equal([Id(b, p)], b.ViewOf(q).Routes);
    }

    [Fact]
    public void A_deletion_takes_the_route_in_its_slot_and_an_item_is_spent_once()
    {
        var (f, b, p, q, e) = Field();
        p._level = 2; // two routes
        b.Issue(new LayRoute(1, Id(b, p), Id(b, e)));
        b.Issue(new LayRoute(1, Id(b, p), Id(b, q)));
        // Slots follow the order of laying: E is slot 0 and Q slot 1. Deleting slot 0 therefore
        // leaves the route to Q.
        Assert.Equal([Id(b, e), Id(b, q)], b.ViewOf(p).Routes);
        Assert.True(b.Issue(new DeleteRoute(1, Id(b, p), 0)).IsAccepted);
        f.Host.Step();
        Assert.Equal([Id(b, q)], b.ViewOf(p).Routes);

        // Laying and deleting routes has cost no uses; only the item order below lowers the count.
        Assert.Equal(4, b.本局游戏道具数量);
        Assert.True(b.Issue(new UseItem(1, Id(b, e), ItemKind.FasterSpawning)).IsAccepted);
        Assert.Equal(3, b.本局游戏道具数量);
        Assert.Equal([OrderKind.LayRoute, OrderKind.LayRoute, OrderKind.DeleteRoute, OrderKind.UseItem], b.Log.Select(l => l.Order.Kind));
    }

    [Fact]
    public void The_players_drag_and_click_are_orders()
    {
        var (f, b, p, _, e) = Field();
        f.Host.PressAtWorld(p.Node.Position);
        f.Host.DragToWorld(e.Node.Position, 20);
        f.Host.Release();
        f.Host.Step();
        Assert.Equal(new LayRoute(1, Id(b, p), Id(b, e)), Assert.Single(b.Log).Order);

        // Kept before the click, since the deletion takes the route out of the list and the test
        // still has to ask whether it exists.
        var route = p._luxian_List[0];
        f.Host.Step(30);
        // Three tenths of the way from x = -3 to x = 3 is x = -1.2, a point on the route and away
        // from both towers. A press and release there without a drag is the click that deletes.
        var onRoute = Vector3.Lerp(p.Node.Position, e.Node.Position, 0.3f);
        f.Host.PressAtWorld(onRoute);
        f.Host.Release();
        f.Host.Step();
        Assert.Equal(new DeleteRoute(1, Id(b, p), 0), b.Log[^1].Order);
        Assert.False(route.Exists());
    }

    [Fact]
    public void The_same_start_gives_the_same_ids_towers_first_then_obstacles()
    {
        static List<(int Id, string Tag, Vector3 At)> Ids(int seed)
        {
            var s = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 4, Neutrals = 6, Obstacles = 3 }, seed: seed);
            var b = s.World.Battle();
            return b._所有塔.Concat(b._所有资源塔).Select(n => (b.IdOf(n), n.Tag, n.Position)).ToList();
        }
        // Four factions and six neutrals make ten towers, which take ids 1 to 10, and the
        // obstacles go on from 11. The comparison covers tags and positions too, so equal seeds
        // must rebuild the same field, while seed 22 must place things differently.
        var first = Ids(21);
        Assert.Equal(first, Ids(21));
        Assert.Equal(Enumerable.Range(1, first.Count), first.Select(x => x.Id));
        Assert.Equal(10, first.Count(x => x.Tag == "ta"));
        Assert.All(first.Skip(10), x => Assert.Equal("ZhangAiWu", x.Tag));
        Assert.NotEqual(first.Select(x => x.At), Ids(22).Select(x => x.At));
    }

    [Fact]
    public void The_computers_play_by_orders_and_a_strategy_reads_the_towers_by_id()
    {
        var s = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 4, Neutrals = 6 }, seed: 4);
        var b = s.World.Battle();
        // 600 frames of 0.05 seconds make 30 seconds of play, with no input for faction 1.
        for (var i = 0; i < 30 * 20; i++) s.Frame(0.05f);
        Assert.Contains(b.Log, l => l.Order is LayRoute { Faction: >= 2 });
        // The cast holds because a computer's item order is refused and so never logged, which
        // leaves only routes laid and routes deleted.
        Assert.All(b.Log, l => Assert.NotNull(b.NodeOf(l.Order is LayRoute r ? r.From : ((DeleteRoute)l.Order).From)));
        // Sorting must change nothing, so steps never go back in the log, though several orders
        // may share one step.
        Assert.True(b.Log.Select(l => l.Step).SequenceEqual(b.Log.Select(l => l.Step).Order()));
        var towers = b.Towers;
        Assert.Equal(b._所有塔.Count, towers.Count);
        foreach (var t in towers)
        {
            var tower = b.TowerOf(t.Id)!;
            Assert.Equal((tower._阵营, tower._level), (t.Owner, t.Level));
            Assert.All(t.Routes, r => Assert.NotNull(b.NodeOf(r)));
        }
    }
}
