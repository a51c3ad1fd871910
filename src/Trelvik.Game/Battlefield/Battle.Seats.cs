namespace Trelvik.Game.Battlefield;

public sealed partial class Battle
{
    // ---------------------------------------------------------------- seats of a battle between people

    /// <summary>Items each person starts a battle between people with, as the player has in a battle alone.</summary>
    public const int ItemsPerSeat = 4;

    // Items left per faction while people play each other (index = faction); null in a battle alone, where only
    // the player (faction 1) has items, counted by 本局游戏道具数量.
    int[]? _seatItems;

    /// <summary>
    /// True while people play each other in this battle (<see cref="SeatPeople"/>): every person's faction has items
    /// of its own, and the battle is over when one faction holds every tower that is not neutral (in a battle alone
    /// it is over when the player has none, or every other tower is neutral).
    /// </summary>
    public bool BetweenPeople => _seatItems is not null;

    /// <summary>The faction played at this machine (1 in a battle alone): its win or loss is the one the game-over panel shows.</summary>
    public int LocalSeat { get; private set; } = 1;

    /// <summary>
    /// Makes the battle just laid out one between people: the factions in <paramref name="people"/> are played by
    /// people (their computer opponents, made by the layout for factions 2 and up, leave before their first move),
    /// each with <see cref="ItemsPerSeat"/> items; <paramref name="localSeat"/> is this machine's. Every machine of
    /// the battle does the same before its first frame, so every machine runs the same battle.
    /// </summary>
    /// <param name="names">The people's names by faction from 1 (an empty name: a computer's seat), kept for the
    /// replay and the history; null when they are not known.</param>
    public void SeatPeople(IReadOnlyCollection<int> people, int localSeat, IReadOnlyList<string>? names = null)
    {
        _seatItems = new int[OrderCodec.MaxFaction + 1];
        // Every person's seat has a name (one not given is the seat's own), every other seat an empty one.
        var seats = Math.Max(names?.Count ?? 0, people.Count == 0 ? 0 : people.Max());
        var named = new string[Math.Clamp(seats, 0, OrderCodec.MaxFaction)];
        for (var f = 1; f <= named.Length; f++)
            named[f - 1] = !people.Contains(f) ? "" : names is not null && f <= names.Count && names[f - 1].Length > 0 ? names[f - 1] : "seat " + f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SeatNames = named;
        foreach (var f in people)
            if (f is >= 1 and <= OrderCodec.MaxFaction) _seatItems[f] = ItemsPerSeat;
        _本局游戏道具数量 = people.Contains(1) ? ItemsPerSeat : 0;
        LocalSeat = localSeat;
        foreach (var n in _所有Ai.ToArray())
        {
            if (n.GetComponent<Ai>() is not { } ai || !people.Contains(ai.阵营)) continue;
            _所有Ai.Remove(n);
            World.Destroy(n);
        }
        Seated?.Invoke();
    }

    /// <summary>The people's names by faction from 1 (empty: a computer's seat) in a battle between people; empty otherwise.</summary>
    public IReadOnlyList<string> SeatNames { get; internal set; } = [];

    /// <summary>Told when the battle is made one between people (<see cref="SeatPeople"/>).</summary>
    public event Action? Seated;

    /// <summary>
    /// Told of each seat a computer takes over (true, with the computer's rank) or gives back to its person (false),
    /// as it happens.
    /// </summary>
    public event Action<int, bool, Rank>? SeatChanged;

    /// <summary>
    /// Where this machine's person's orders go between people: to the lockstep, which sends them to every machine
    /// to take effect there turns later (it answers null, or why it will not send one). Null in a battle alone.
    /// </summary>
    public Func<Order, string?>? LocalOrders { get; set; }

    /// <summary>
    /// The door of the person at this machine (the drag, a click on a route, an item): in a battle alone the same as
    /// <see cref="Issue"/>; between people the order is handed to <see cref="LocalOrders"/> and the answer only says
    /// it was sent (<see cref="OrderAnswer.Sent"/>): what the battle makes of it every machine learns when it takes effect.
    /// </summary>
    public OrderAnswer Give(Order order)
    {
        if (LocalOrders is not { } sink) return Issue(order, byPerson: true);
        return sink(order) is null ? OrderAnswer.Sent : new OrderAnswer(OrderRefusal.NotSent);
    }

    /// <summary>Items faction <paramref name="faction"/> may still use in this battle.</summary>
    public int ItemsLeft(int faction)
    {
        if (faction == 1) return _本局游戏道具数量;
        return _seatItems is not null && faction is >= 0 and <= OrderCodec.MaxFaction ? _seatItems[faction] : 0;
    }

    /// <summary>Items the person at this machine may still use (the item menu shows them).</summary>
    public int LocalItemsLeft => ItemsLeft(LocalSeat);

    void TakeItem(int faction)
    {
        if (faction == 1) 本局游戏道具数量 -= 1;
        else _seatItems![faction] -= 1;
    }

    /// <summary>
    /// A computer takes over faction <paramref name="faction"/> from here on (its person left a battle between
    /// people): a computer opponent made as the layout makes one, registered with the battle. Nothing happens for
    /// a faction a computer already plays. Every machine does this at the same turn. The computer plays at
    /// <paramref name="rank"/>; a rank with a mind of its own seeds it from the battle's generator, as the layout does.
    /// </summary>
    public bool TakeOver(int faction, Rank rank = Ranks.Default)
    {
        if (faction is < 2 or > OrderCodec.MaxFaction) return false; // the player's faction has no computer of its own
        foreach (var n in _所有Ai)
            if (n.GetComponent<Ai>() is { } a && a.阵营 == faction) return false;
        if (战场节点?.GetComponent<战场>() is not { _AI: { } template } field) return false;
        var node = World.Instantiate(template, field.Node.Position - new System.Numerics.Vector3(0, 10 + faction, 0), 0, field.Node);
        var ai = node.GetComponent<Ai>()!;
        ai.阵营 = faction;
        node.Name = "Ai:seat" + faction.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (rank != Ranks.Default && RankBrain.For(rank, 0) is not null) ai.Brain = RankBrain.For(rank, World.Random.Range(0, int.MaxValue));
        _所有Ai.Add(node);
        if (_seatItems is not null)
        {
            _itemsHeld[faction] = _seatItems[faction];
            _seatItems[faction] = 0;
        }
        SeatChanged?.Invoke(faction, true, rank);
        return true;
    }

    // Items a person had when a computer took their seat, theirs again when they take it back.
    readonly int[] _itemsHeld = new int[OrderCodec.MaxFaction + 1];

    /// <summary>
    /// The person of faction <paramref name="faction"/> takes their seat back from the computer that played it (they
    /// came back to a battle between people): the computer leaves at once, and the person has the items they had.
    /// False when no computer plays it. Every machine does this at the same turn.
    /// </summary>
    public bool GiveBack(int faction)
    {
        if (_seatItems is null || faction is < 2 or > OrderCodec.MaxFaction) return false;
        foreach (var n in _所有Ai.ToArray())
        {
            if (n.GetComponent<Ai>() is not { } ai || ai.阵营 != faction) continue;
            _所有Ai.Remove(n);
            World.Destroy(n);
            _seatItems[faction] = _itemsHeld[faction];
            _itemsHeld[faction] = 0;
            SeatChanged?.Invoke(faction, false, Ranks.Default);
            return true;
        }
        return false;
    }
}
