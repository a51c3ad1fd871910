using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Net.Play;

/// <summary>
/// A stand-in for the person at a seat in a headless network game, played by one of the computers' ranks: it reads
/// the battle as that rank reads it and gives its orders as a person would, through the lockstep (its sink), never
/// into the battle directly, so they take effect turns later and pass the same checks as a person's. It runs on its
/// own machine only, so it draws nothing from the battle's generator: its choices come from a generator of its own.
/// The standard rank's own rules act on the battle directly, which a seat played from one machine cannot; at rank 3
/// the bot plays their habits through orders instead (the gentler ranks' rules without a handicap).
/// </summary>
public sealed class SeatBot
{
    /// <summary>The highest rank a bot plays (the ranks' numbers, 1 the gentlest).</summary>
    public const int MaxRank = 5;

    /// <summary>The standard rules' habits with no handicap: a pace as theirs, every tower busy, hitting back, supporting.</summary>
    public static readonly RuleBrain.Settings StandardHabits = new(0.1f, 1.0f, 0f, false, 0f, true, true, int.MaxValue);

    readonly RankBrain _brain;
    readonly int _seat;
    readonly Func<Order, string?> _sink;
    readonly float _draw;
    SeatActions? _actions;
    double _next = double.NaN;

    /// <param name="rank">The rank's number, 1 to <see cref="MaxRank"/> (or the test opponent's); anything else plays the standard habits.</param>
    /// <param name="seed">Seeds the bot's choices.</param>
    public SeatBot(int seat, int rank, Func<Order, string?> sink, int seed = 0)
    {
        _seat = seat;
        _sink = sink;
        var r = (Rank)rank;
        var s = unchecked(seed * 7919 + seat * 104729 + 17);
        _brain = r != Rank.Standard && Enum.IsDefined(r) && RankBrain.For(r, s) is { } brain ? brain : new RuleBrain(Rank.Standard, s, StandardHabits);
        // A computer's pace is drawn once as it starts; the bot draws its own the same way.
        _draw = new GameRandom(s ^ 0x5eed).Range(0.1f, 1.0f);
    }

    /// <summary>The rank the bot plays.</summary>
    public Rank Rank => _brain.Rank;

    /// <summary>Orders given, and how many of them the sink refused.</summary>
    public int Given { get; private set; }
    public int RefusedBySink { get; private set; }

    /// <summary>Seconds between two of the bot's passes: five ticks of its rank's pace, as a computer plays.</summary>
    public double PassSeconds => Ai.每轮节拍数 * _brain.TickSeconds(_draw);

    /// <summary>Looks at the battle after a turn and plays a pass of its rank when it is time.</summary>
    public void Act(Battle battle)
    {
        var now = battle.World.Time.Time;
        if (double.IsNaN(_next)) _next = now + PassSeconds;
        if (now < _next) return;
        _next = now + PassSeconds;
        _actions ??= new SeatActions(battle, _seat, Give);
        _brain.Pass(_actions);
    }

    string? Give(Order order)
    {
        Given++;
        var why = _sink(order);
        if (why is not null) RefusedBySink++;
        return why;
    }

    /// <summary>
    /// A rank's view of the field for one seat, its orders sent through the lockstep: the field read as a computer
    /// reads it, and the routes it sent and that have not yet taken effect counted as laid, for a few seconds, so that
    /// it does not send them again while they travel.
    /// </summary>
    sealed class SeatActions(Battle battle, int seat, Func<Order, string?> give) : IRankActions
    {
        const double PendingSeconds = 3;

        readonly SceneRankActions _field = new(battle.World, seat);
        readonly Dictionary<(int From, int To), double> _pending = new();
        readonly List<(int, int)> _gone = new();

        public int Faction => seat;
        public float Now => _field.Now;
        public ForecastRules Rules => _field.Rules;
        public IReadOnlyList<ForecastTower> Towers => _field.Towers;
        public IReadOnlyList<ForecastSoldier> Soldiers => _field.Soldiers;

        public void Refresh()
        {
            _field.Refresh();
            _gone.Clear();
            foreach (var ((from, to), at) in _pending)
            {
                if (Now - at > PendingSeconds || from >= Towers.Count || Towers[from].Owner != seat) _gone.Add((from, to));
                else if (!Towers[from].Routes.Exists(r => r.Target == to)) Towers[from].Routes.Add((to, 0));
            }
            foreach (var k in _gone) _pending.Remove(k);
        }

        public bool Sees(int from, int to) => _field.Sees(from, to);

        public bool HasRoom(int from) => _field.HasRoom(from) && !PendingFrom(from);

        bool PendingFrom(int from)
        {
            foreach (var (f, _) in _pending.Keys)
                if (f == from) return true;
            return false;
        }

        Node? NodeOf(int id) => id >= 0 && id < battle._所有塔.Count && battle._所有塔[id].Exists() ? battle._所有塔[id] : null;

        public RouteAnswer LayRoute(int from, int to)
        {
            if (NodeOf(from) is not { } a || NodeOf(to) is not { } b || 塔.Of(a) is not { } s || 塔.Of(b) is not { } t) return RouteAnswer.NoTower;
            if (s.阵营 != seat) return RouteAnswer.NotOwn;
            if (!HasRoom(from)) return RouteAnswer.NoRoom;
            if (!Sees(from, to)) return RouteAnswer.NotSeen;
            if (s.HasRouteTo(b) || _pending.ContainsKey((from, to))) return RouteAnswer.AlreadyThere;
            if (t.阵营 == s.阵营 && t.HasRouteTo(a)) return RouteAnswer.Mutual;
            if (give(new Game.Battlefield.Orders.LayRoute(seat, battle.IdOf(a), battle.IdOf(b))) is not null) return RouteAnswer.NoRoom;
            _pending[(from, to)] = Now;
            Towers[from].Routes.Add((to, 0));
            return RouteAnswer.Laid;
        }

        public RouteAnswer DeleteRoute(int from, int to)
        {
            if (NodeOf(from) is not { } a || NodeOf(to) is not { } b || 塔.Of(a) is not { } s) return RouteAnswer.NoTower;
            if (s.阵营 != seat) return RouteAnswer.NotOwn;
            for (var slot = 0; slot < s._luxian_List.Count; slot++)
            {
                if (s._luxian_List[slot].GetComponent<箭头>()?._pengDao_ta != b) continue;
                if (give(new Game.Battlefield.Orders.DeleteRoute(seat, battle.IdOf(a), slot)) is not null) return RouteAnswer.NoSuchRoute;
                Towers[from].Routes.RemoveAll(x => x.Target == to);
                return RouteAnswer.Deleted;
            }
            return RouteAnswer.NoSuchRoute;
        }
    }
}
