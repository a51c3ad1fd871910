using Trelvik.Engine;

namespace Trelvik.Game.Battlefield;

public sealed partial class Battle
{
    // ---------------------------------------------------------------- ids

    // Ids are handed out as the battle registers its towers and obstacles at the start of a game (towers first, in
    // the registry's order, then obstacles), so the same start gives the same ids. Id 0 names nothing.
    readonly List<Node> _byId = [null!];
    readonly Dictionary<Node, int> _ids = new();

    /// <summary>
    /// The battle's id of a tower or an obstacle: stable for the whole game, the same for the same start, never 0.
    /// An object the battle has not met yet gets the next id now (objects made outside a game start: tests).
    /// </summary>
    public int IdOf(Node node)
    {
        if (_ids.TryGetValue(node, out var id)) return id;
        id = _byId.Count;
        _byId.Add(node);
        _ids[node] = id;
        return id;
    }

    /// <summary>The live tower or obstacle with this id, or null.</summary>
    public Node? NodeOf(int id) => id > 0 && id < _byId.Count && _byId[id].Exists() ? _byId[id] : null;

    /// <summary>The live tower with this id, or null.</summary>
    public 塔? TowerOf(int id) => NodeOf(id) is { Tag: "ta" } n ? n.GetComponent<塔>() : null;

    internal void 编号()
    {
        _byId.RemoveRange(1, _byId.Count - 1);
        _ids.Clear();
        foreach (var n in _所有塔) IdOf(n);
        foreach (var n in _所有资源塔) IdOf(n);
    }

    // ---------------------------------------------------------------- what a strategy may read

    /// <summary>Every tower of the game as a strategy sees it: id, owner, level, experience and routes.</summary>
    public IReadOnlyList<TowerView> Towers
    {
        get
        {
            var views = new List<TowerView>(_所有塔.Count);
            foreach (var n in _所有塔)
                if (n.Exists() && n.GetComponent<塔>() is { } t) views.Add(ViewOf(t));
            return views;
        }
    }

    /// <summary>The view of one tower.</summary>
    public TowerView ViewOf(塔 t)
    {
        var routes = new List<int>(t._luxian_List.Count);
        foreach (var r in t._luxian_List)
            if (r.Exists() && !r.IsDestroying && r.GetComponent<箭头>()?._pengDao_ta is { } target && target.Exists()) routes.Add(IdOf(target));
        return new TowerView(IdOf(t.Node), t._阵营, t._level, t._level_xu_数量, t.Node.Position, t.IsLuXian(), routes);
    }

    // ---------------------------------------------------------------- orders

    readonly List<LoggedOrder> _log = new();
    long _firstStep;

    /// <summary>Fixed steps the battle has run since its game started.</summary>
    public long Step => World.Time.FixedStepCount - _firstStep;

    /// <summary>The orders that took effect in this game, in the order they did, each with its step.</summary>
    public IReadOnlyList<LoggedOrder> Log => _log;

    /// <summary>Told of every order a person gave, whether the battle took it or refused it, as it is given.</summary>
    public event Action<Order>? PersonOrdered;

    /// <summary>Told of every order that took effect, as it does.</summary>
    public event Action<LoggedOrder>? OrderTookEffect;

    /// <summary>
    /// The one door for every action on the battle from outside: carries out <paramref name="order"/> now if the
    /// rules allow it and logs it with the step, or refuses it and says why. Nothing of a refused order stays,
    /// except what a refused route always left: the route is made, refuses itself and is gone at the end of the frame.
    /// </summary>
    /// <param name="byPerson">The order is a person's (the player's input, or a person's order played again from a
    /// recording or sent by a peer), not the battle's own computers' or stand-in's: a recording keeps such orders, as
    /// nothing in the battle would give them again.</param>
    public OrderAnswer Issue(Order order, bool byPerson = false)
    {
        var answer = order switch
        {
            LayRoute r => 铺路线(r),
            DeleteRoute d => 删路线(d),
            UseItem u => 用道具(u),
            _ => new OrderAnswer(OrderRefusal.UnknownObject),
        };
        // Refused or not: a refused route was made and stood until the end of the frame, which a recording of the
        // person's orders has to give again.
        if (byPerson) PersonOrdered?.Invoke(order);
        if (answer.IsAccepted)
        {
            var logged = new LoggedOrder(Step, order, byPerson);
            _log.Add(logged);
            OrderTookEffect?.Invoke(logged);
        }
        return answer;
    }

    /// <summary>
    /// Lays a route from a tower to its target: made from the tower's route template, checked by the route itself
    /// (a second link between two towers refuses itself), and listed as the tower's outgoing route either way. The
    /// player's routes carry the player's soldier look; a computer's route is named after its tower.
    /// </summary>
    OrderAnswer 铺路线(LayRoute order)
    {
        if (NodeOf(order.From) is not { Tag: "ta" } from || from.GetComponent<塔>() is not { } tower) return new(OrderRefusal.UnknownObject);
        if (NodeOf(order.To) is not { } to || (to.Tag != "ta" && to.Tag != "ZhangAiWu")) return new(OrderRefusal.UnknownObject);
        if (tower._阵营 != order.Faction) return new(OrderRefusal.NotOwner);
        if (from == to) return OrderAnswer.RefusedFor(拖拽答复.同一座塔);
        if (tower._预制_路线 is null) return new(OrderRefusal.UnknownObject);
        var node = World.Instantiate(tower._预制_路线, from.Position, 0, from.Parent);
        var route = node.GetComponent<箭头>()!;
        route._shuiChuangjiande = from;
        route._阵营 = tower._阵营;
        if (tower._阵营 == 1) route._小兵图片 = tower._小兵图片;
        else node.Name = from.Name + "号塔的路线";
        route.Create_路线(to);
        tower._luxian_List.Add(node);
        var answer = node.IsDestroying ? OrderAnswer.RefusedFor(拖拽答复.已有路线) : OrderAnswer.Accepted;
        return answer with { Route = node };
    }

    OrderAnswer 删路线(DeleteRoute order)
    {
        if (TowerOf(order.From) is not { } tower) return new(OrderRefusal.UnknownObject);
        if (tower._阵营 != order.Faction) return new(OrderRefusal.NotOwner);
        if (order.Slot < 0 || order.Slot >= tower._luxian_List.Count) return new(OrderRefusal.NoSuchRoute);
        tower.Del_luxian_List(tower._luxian_List[order.Slot]);
        return OrderAnswer.Accepted;
    }

    OrderAnswer 用道具(UseItem order)
    {
        if (TowerOf(order.Tower) is not { } tower) return new(OrderRefusal.UnknownObject);
        // Alone, only the player has items; between people every person's faction has its own.
        if (order.Faction != 1 && !BetweenPeople) return new(OrderRefusal.NotOwner);
        if (ItemsLeft(order.Faction) <= 0) return new(OrderRefusal.NoItemsLeft);
        var taken = order.Item switch
        {
            ItemKind.FasterSpawning => tower.出兵速度更改(30, 1.5f),
            ItemKind.NoSpawning => tower.停止刷兵(10),
            _ => false,
        };
        if (!taken) return new(OrderRefusal.ItemNotTaken);
        TakeItem(order.Faction);
        return OrderAnswer.Accepted;
    }
}

/// <summary>A tower as a strategy reads it; a copy, so reading changes nothing.</summary>
/// <param name="Id">The battle's id of the tower.</param>
/// <param name="Owner">Its faction: 0 neutral, 1 the player, 2 and up the computers.</param>
/// <param name="Level">Its level.</param>
/// <param name="Experience">The soldiers it has gathered toward its next level.</param>
/// <param name="Position">Where it stands.</param>
/// <param name="HasFreeRoute">True when it may lay one more route.</param>
/// <param name="Routes">The ids of the targets of its routes, oldest first.</param>
public sealed record TowerView(int Id, int Owner, int Level, int Experience, System.Numerics.Vector3 Position, bool HasFreeRoute, IReadOnlyList<int> Routes);
