using Trelvik.Game;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Lockstep;

/// <summary>
/// The host's half of the lockstep: it gathers every person's orders for each turn and, once it has every
/// seat's list for the next turn (an empty list counts), makes that turn's bundle, which every machine (the host's
/// too) runs the turn with. Nothing here waits or guesses: a turn whose lists are not all in has no bundle yet.
/// <para>Whatever a peer sends is checked against its seat before it is kept: a seat names its own faction in
/// every order, gives at most <see cref="MessageCodec.MaxOrdersPerTurn"/> orders a turn, once per turn, and only
/// for turns from the next bundle to <see cref="MaxTurnsAhead"/> past it; anything else is dropped and counted.
/// Whether the orders are allowed (the tower is the seat's, it has uses of items left) is the battle's door
/// (<see cref="Battle.Issue"/>) to judge, on every machine alike when the turn runs.</para>
/// </summary>
public sealed class HostRelay
{
    /// <summary>How far past the next bundle a seat may send orders; later ones are dropped (the memory kept is bounded).</summary>
    public const int MaxTurnsAhead = 64;

    readonly int _seats;
    int _people; // seats people still play (bit per faction)
    int _pendingTakeOvers;
    int _pendingTakeBacks;
    readonly long[] _waitFrom; // the first turn each seat's orders are waited for
    readonly Dictionary<long, IReadOnlyList<Order>>[] _lists;

    /// <param name="seats">Seats of the battle (factions 1 to <paramref name="seats"/>).</param>
    /// <param name="people">The seats people play, a bit per faction (<see cref="SeatMask"/>).</param>
    public HostRelay(int seats, int people)
    {
        if (seats is < 2 or > MessageCodec.MaxSeats) throw new ArgumentOutOfRangeException(nameof(seats));
        _seats = seats;
        _people = people & (((1 << (seats + 1)) - 1) & ~1);
        _lists = new Dictionary<long, IReadOnlyList<Order>>[seats + 1];
        for (var i = 0; i <= seats; i++) _lists[i] = new();
        _waitFrom = new long[seats + 1];
    }

    /// <summary>The turn the next bundle is for.</summary>
    public long NextTurn { get; private set; }

    /// <summary>Messages dropped so far, and why the last one was.</summary>
    public int Dropped { get; private set; }

    public string? LastDropped { get; private set; }

    /// <summary>The seats people still play.</summary>
    public int People => _people;

    /// <summary>
    /// Takes seat <paramref name="seat"/>'s orders for a turn, or drops them and says why (null: kept).
    /// </summary>
    public string? Submit(int seat, TurnOrders orders)
    {
        var why = Check(seat, orders);
        if (why is not null)
        {
            Dropped++;
            LastDropped = $"seat {seat}: {why}";
            return why;
        }
        _lists[seat][orders.Turn] = orders.Orders;
        return null;
    }

    string? Check(int seat, TurnOrders orders)
    {
        if (seat < 1 || seat > _seats || !SeatMask.Has(_people, seat)) return "orders from a seat no person plays";
        if (orders.Turn < _waitFrom[seat]) return $"orders for turn {orders.Turn}, before the seat's person came back (turn {_waitFrom[seat]})";
        if (orders.Turn < NextTurn) return $"orders for turn {orders.Turn}, which was already played (next is {NextTurn})";
        if (orders.Turn >= NextTurn + MaxTurnsAhead) return $"orders for turn {orders.Turn}, more than {MaxTurnsAhead} turns ahead of {NextTurn}";
        if (_lists[seat].ContainsKey(orders.Turn)) return $"a second list of orders for turn {orders.Turn}";
        if (orders.Orders.Count > MessageCodec.MaxOrdersPerTurn) return $"{orders.Orders.Count} orders in one turn";
        foreach (var o in orders.Orders)
            if (o.Faction != seat) return $"an order for faction {o.Faction}";
        return null;
    }

    /// <summary>
    /// Seat <paramref name="seat"/>'s person is gone: a computer plays the seat from the next bundle on (which says
    /// so), and its orders are no longer waited for. False when no person plays it (or it is the host's).
    /// </summary>
    public bool SeatLost(int seat)
    {
        if (seat is < 2 || seat > _seats || !SeatMask.Has(_people, seat)) return false;
        _people &= ~(1 << seat);
        _pendingTakeOvers |= 1 << seat;
        _pendingTakeBacks &= ~(1 << seat);
        _lists[seat].Clear();
        return true;
    }

    /// <summary>
    /// Seat <paramref name="seat"/>'s person came back: the next bundle (for the turn returned) gives them the seat
    /// back, and their orders are waited for from <paramref name="delay"/> turns after it on (none could come sooner).
    /// -1 when the seat is not a computer's that a person left.
    /// </summary>
    public long SeatBack(int seat, int delay)
    {
        if (seat < 2 || seat > _seats || SeatMask.Has(_people, seat)) return -1;
        _people |= 1 << seat;
        _pendingTakeBacks |= 1 << seat;
        _pendingTakeOvers &= ~(1 << seat);
        _waitFrom[seat] = NextTurn + delay;
        return NextTurn;
    }

    bool Waits(int seat) => SeatMask.Has(_people, seat) && NextTurn >= _waitFrom[seat];

    /// <summary>The seats whose orders for <see cref="NextTurn"/> are still missing.</summary>
    public IEnumerable<int> Missing()
    {
        for (var s = 1; s <= _seats; s++)
            if (Waits(s) && !_lists[s].ContainsKey(NextTurn)) yield return s;
    }

    /// <summary>The bundle of <see cref="NextTurn"/> when every person's orders for it are in (then the next turn is waited for), else null.</summary>
    public Bundle? TryBundle(int speed)
    {
        for (var s = 1; s <= _seats; s++)
            if (Waits(s) && !_lists[s].ContainsKey(NextTurn)) return null;
        var seats = new List<SeatOrders>();
        for (var s = 1; s <= _seats; s++)
        {
            if (!_lists[s].Remove(NextTurn, out var orders)) continue;
            if (orders.Count > 0) seats.Add(new SeatOrders(s, orders));
        }
        var bundle = new Bundle(NextTurn, speed, _pendingTakeOvers, seats) { TakeBacks = _pendingTakeBacks };
        _pendingTakeOvers = 0;
        _pendingTakeBacks = 0;
        NextTurn++;
        return bundle;
    }
}
