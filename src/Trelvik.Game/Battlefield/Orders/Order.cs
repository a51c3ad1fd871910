namespace Trelvik.Game.Battlefield.Orders;

/// <summary>What an order asks of a battle.</summary>
public enum OrderKind : byte
{
    /// <summary>Lay a route from a tower to a tower or an obstacle (<see cref="LayRoute"/>).</summary>
    LayRoute = 1,
    /// <summary>Take back one of a tower's own routes (<see cref="DeleteRoute"/>).</summary>
    DeleteRoute = 2,
    /// <summary>Use one of the player's items on a tower (<see cref="UseItem"/>).</summary>
    UseItem = 3,
}

/// <summary>The items of the item menu.</summary>
public enum ItemKind : byte
{
    /// <summary>"加快出兵速度": the tower spawns faster for a while.</summary>
    FasterSpawning = 1,
    /// <summary>"禁止出兵": the tower spawns nothing for a while.</summary>
    NoSpawning = 2,
}

/// <summary>
/// One action on a battle from outside it: a player's drag or click, a computer's decision, the simulator's
/// stand-in, a replay or a peer. Towers and obstacles are named by their battle ids (<see cref="Battle.IdOf"/>),
/// never by scene objects, so an order can be written to a file or sent over a wire (<see cref="OrderCodec"/>).
/// Every order says which faction gives it.
/// </summary>
public abstract record Order(int Faction)
{
    public abstract OrderKind Kind { get; }
}

/// <summary>Faction <paramref name="Faction"/> lays a route from its tower <paramref name="From"/> to
/// <paramref name="To"/> (a tower of any faction, or an obstacle).</summary>
public sealed record LayRoute(int Faction, int From, int To) : Order(Faction)
{
    public override OrderKind Kind => OrderKind.LayRoute;
}

/// <summary>Faction <paramref name="Faction"/> takes back the route in slot <paramref name="Slot"/> of its tower
/// <paramref name="From"/>'s outgoing routes (oldest first).</summary>
public sealed record DeleteRoute(int Faction, int From, int Slot) : Order(Faction)
{
    public override OrderKind Kind => OrderKind.DeleteRoute;
}

/// <summary>Faction <paramref name="Faction"/> uses one of its items on tower <paramref name="Tower"/> (any faction's).</summary>
public sealed record UseItem(int Faction, int Tower, ItemKind Item) : Order(Faction)
{
    public override OrderKind Kind => OrderKind.UseItem;
}

/// <summary>Why an order was refused, beside the reasons a drag shows (<see cref="OrderAnswer.Reason"/>).</summary>
public enum OrderRefusal : byte
{
    /// <summary>Not refused.</summary>
    None = 0,
    /// <summary>The refusal is one of the drag's own reasons (<see cref="OrderAnswer.Reason"/>).</summary>
    Route,
    /// <summary>An id names no tower or obstacle of this battle, or the wrong kind of object.</summary>
    UnknownObject,
    /// <summary>The faction giving the order does not own the tower it acts from.</summary>
    NotOwner,
    /// <summary>The tower has no route in that slot.</summary>
    NoSuchRoute,
    /// <summary>No items are left in this game.</summary>
    NoItemsLeft,
    /// <summary>The item could not act on the tower now (it is busy with the same item).</summary>
    ItemNotTaken,
    /// <summary>Between people: the order could not be handed on to the other machines (too many wait to be sent).</summary>
    NotSent,
}

/// <summary>
/// A battle's answer to an order: accepted, or refused with the reason. A refused route carries the reason the
/// drag shows (<see cref="Reason"/>), so nobody needs to look at a destroyed object to learn that it was refused.
/// </summary>
public readonly record struct OrderAnswer(OrderRefusal Refusal, 拖拽答复 Reason = 拖拽答复.无)
{
    public static OrderAnswer Accepted => default;

    /// <summary>Between people: handed to the lockstep, to take effect on every machine a few turns later.</summary>
    public static OrderAnswer Sent => new() { Deferred = true };

    /// <summary>True when the order was only sent (<see cref="Sent"/>): it has not taken effect yet, and may still be refused then.</summary>
    public bool Deferred { get; init; }

    /// <summary>Refused for one of the drag's reasons.</summary>
    public static OrderAnswer RefusedFor(拖拽答复 reason) => new(OrderRefusal.Route, reason);

    public bool IsAccepted => Refusal == OrderRefusal.None;

    /// <summary>
    /// The route a <see cref="LayRoute"/> made, for the one who laid it in this process (a computer keeps it in its
    /// command book). A refused route was made too and is gone at the end of the frame; this is never sent.
    /// </summary>
    public Engine.Node? Route { get; init; }
}

/// <summary>An order that took effect, the battle's fixed step at which it did, and whether a person gave it.</summary>
public readonly record struct LoggedOrder(long Step, Order Order, bool ByPerson = false);
