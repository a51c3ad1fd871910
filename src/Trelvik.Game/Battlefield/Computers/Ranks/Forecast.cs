using System.Numerics;

namespace Trelvik.Game.Battlefield.Computers.Ranks;

/// <summary>The battle's numbers that the forecast follows: spawn rates, soldier speed, level thresholds.</summary>
public sealed record ForecastRules
{
    /// <summary>The stored difficulty: two routes of a tower each spawn at its rate divided by it, and computer towers spawn faster below 2.</summary>
    public float Difficulty { get; init; } = 2;

    public float SoldierSpeed { get; init; } = BattleValues.SoldierSpeed;

    /// <summary>Experience that raises a tower of level 1, 2 and 3 (and the one the game loads for level 4).</summary>
    public IReadOnlyList<int> Thresholds { get; init; } = [30, 50, 80, 120];

    /// <summary>Soldiers per second one route of a tower spawns: its spawn rate over the 2 its accumulator fills to.</summary>
    public float SoldiersPerSecond(int owner, int level, int routes, float itemBonus = 0)
    {
        var b = 塔.BaseRate(level);
        if (b == 0 || owner == 0) return 0;
        var r = b + itemBonus + (owner == 1 ? 0 : 塔.难度加成(Difficulty));
        if (routes == 2) r /= Difficulty;
        else if (routes == 3) r /= 3;
        return r / 2;
    }

    /// <summary>Seconds a soldier takes over a leg of <paramref name="distance"/> units: D² / speed.</summary>
    public float LegSeconds(float distance) => distance * distance / SoldierSpeed;

    /// <summary>
    /// Foreign soldiers it takes to capture a tower of <paramref name="level"/> with <paramref name="experience"/>:
    /// the experience of its level (at least one), then the full experience of every level below it.
    /// </summary>
    public int Health(int level, int experience)
    {
        var h = Math.Max(experience, 1);
        for (var l = level - 1; l >= 1; l--) h += Thresholds[l - 1];
        return h;
    }
}

/// <summary>One tower as the forecast starts from it.</summary>
public sealed class ForecastTower
{
    public Vector2 Position;
    public int Owner;
    public int Level = 1;
    public int Experience = 15;

    /// <summary>
    /// Targets of its routes, oldest first, with each route's spawn accumulator (0 to 2): a tower's id, a monster as
    /// <see cref="ForecastMonster.AsTarget"/> names it, or -1 for a target that is gone.
    /// </summary>
    public readonly List<(int Target, float Accumulator)> Routes = new();

    /// <summary>Spawning stopped (an item) for this many seconds more.</summary>
    public float StoppedFor;

    /// <summary>The speed-up item's bonus, while it lasts.</summary>
    public float ItemBonus;
}

/// <summary>A soldier on its way: its faction, the leg it is on and the seconds until it arrives.</summary>
public readonly record struct ForecastSoldier(int Faction, int From, int To, float ArrivesIn);

/// <summary>
/// A monster: it stands in the way of sight, and one that bites eats passing soldiers, one of any side within
/// <paramref name="Reach"/> of its centre, at most <paramref name="EatsPerSecond"/> a second (0 for one that does not
/// bite). Soldiers sent at it take its <paramref name="HitPoints"/>.
/// </summary>
public readonly record struct ForecastMonster(Vector2 Position, float EatsPerSecond, int HitPoints = 500, float Reach = ForecastMonster.DefaultReach)
{
    /// <summary>How a route's target names monster <paramref name="index"/> of the list: below every tower's id and below -1 (no target).</summary>
    public static int AsTarget(int index) => -2 - index;

    /// <summary>The monster a route's target names, or -1 when it names none.</summary>
    public static int FromTarget(int target) => target <= -2 ? -2 - target : -1;

    /// <summary>A monster's tongue reaches one unit; a soldier is caught when its own edge is inside.</summary>
    public const float DefaultReach = 1 + BattleValues.SoldierRadius;

    /// <summary>
    /// Where a leg from <paramref name="a"/> to <paramref name="b"/> is within reach, as shares of the leg from its
    /// start (false when it never is).
    /// </summary>
    public bool Crosses(Vector2 a, Vector2 b, out float enter, out float leave)
    {
        enter = leave = 0;
        var d = b - a;
        var len2 = d.LengthSquared();
        if (len2 < 1e-8f) return false;
        // |a + u d - p|² = r²: u² len2 + 2u (a - p)·d + |a - p|² - r² = 0.
        var f = a - Position;
        var half = Vector2.Dot(f, d);
        var c = f.LengthSquared() - Reach * Reach;
        var disc = half * half - len2 * c;
        if (disc <= 0) return false;
        var root = MathF.Sqrt(disc);
        enter = MathF.Max(0, (-half - root) / len2);
        leave = MathF.Min(1, (-half + root) / len2);
        return enter < leave;
    }
}

/// <summary>What the forecast says of one tower.</summary>
public readonly record struct TowerFate(
    int OwnerNow,
    int HealthNow,
    int FirstNewOwner,
    float ChangesIn,
    int OwnerAtEnd,
    int LevelAtEnd,
    int HealthAtEnd)
{
    /// <summary>True when the tower keeps its owner for the whole horizon.</summary>
    public bool Holds => FirstNewOwner < 0;
}

/// <summary>
/// The look-ahead: for each tower, whose it will be and how strong over the next seconds if the routes laid now
/// stay as they are. It replays the battle's rules on numbers alone, in steps of a quarter second: every route fills
/// its accumulator at its tower's spawn rate and sends a soldier that arrives a leg's time later; own soldiers add
/// experience and level a tower up, a full tower passes them on to its routes; foreign ones drain it, demote it and
/// capture it (a captured tower loses its routes); towers grow on their own while they have free route slots. Two
/// routes between the same two towers of different sides cancel soldier for soldier, as their streams clash head
/// on; a monster whose reach a leg crosses eats the first soldier to pass once it is ready again, one a second,
/// whichever side it belongs to. Other crossings are left out. Nothing here touches the scene, so the same model
/// serves the stronger computers, the tower card and the tests.
/// </summary>
public sealed class Forecast
{
    /// <summary>Step of the forecast's clock in seconds.</summary>
    public const float Step = 0.25f;

    readonly ForecastRules _rules;

    // Working state, kept between runs so that a run allocates nothing once warm.
    int[] _owner = [], _level = [], _exp = [], _fwd = [];
    float[] _growth = [], _stopped = [], _bonus = [];
    readonly List<List<(int Target, float Acc)>> _routes = new();
    readonly List<Flight> _flights = new();
    readonly PriorityQueue<int, float> _arrivals = new();
    readonly Dictionary<long, Queue<int>> _legs = new();
    readonly Stack<Queue<int>> _spareQueues = new();
    TowerFate[] _fates = [];
    Vector2[] _pos = [];
    IReadOnlyList<ForecastMonster> _monsters = [];
    float[] _monsterReady = [];

    struct Flight
    {
        public int Faction, From, To;
        public bool Gone;
    }

    public Forecast(ForecastRules rules) => _rules = rules;

    public ForecastRules Rules => _rules;

    /// <summary>
    /// Runs the forecast for <paramref name="horizon"/> seconds from <paramref name="towers"/> and the soldiers on
    /// their way; the fate of each tower, by index. The result is reused by the next run.
    /// </summary>
    public IReadOnlyList<TowerFate> Run(IReadOnlyList<ForecastTower> towers, IReadOnlyList<ForecastSoldier> soldiers, float horizon,
        IReadOnlyList<ForecastMonster>? monsters = null)
    {
        var n = towers.Count;
        Prepare(n);
        _monsters = monsters ?? [];
        if (_monsterReady.Length < _monsters.Count) _monsterReady = new float[_monsters.Count];
        Array.Clear(_monsterReady);
        for (var i = 0; i < n; i++)
        {
            var t = towers[i];
            _pos[i] = t.Position;
            _owner[i] = t.Owner;
            _level[i] = t.Level;
            _exp[i] = t.Experience;
            _fwd[i] = 0;
            _growth[i] = 0;
            _stopped[i] = t.StoppedFor;
            _bonus[i] = t.ItemBonus;
            var list = _routes[i];
            list.Clear();
            foreach (var (target, acc) in t.Routes)
                if (target >= 0 && target < n && target != i) list.Add((target, acc));
            _fates[i] = new TowerFate(t.Owner, _rules.Health(t.Level, t.Experience), -1, float.PositiveInfinity, t.Owner, t.Level, 0);
        }
        foreach (var s in soldiers)
            if (s.To >= 0 && s.To < n) Launch(s.Faction, s.From, s.To, Math.Max(0, s.ArrivesIn));

        var steps = (int)MathF.Ceiling(horizon / Step);
        for (var k = 1; k <= steps; k++)
        {
            var now = k * Step;
            Arrive(now);
            for (var i = 0; i < n; i++) Spawn(i, now);
            for (var i = 0; i < n; i++) Grow(i);
        }
        for (var i = 0; i < n; i++)
            _fates[i] = _fates[i] with { OwnerAtEnd = _owner[i], LevelAtEnd = _level[i], HealthAtEnd = _rules.Health(_level[i], _exp[i]) };
        foreach (var q in _legs.Values)
        {
            q.Clear();
            _spareQueues.Push(q);
        }
        _legs.Clear();
        _flights.Clear();
        _arrivals.Clear();
        _monsters = [];
        return _fates;
    }

    void Prepare(int n)
    {
        if (_owner.Length != n)
        {
            _owner = new int[n];
            _level = new int[n];
            _exp = new int[n];
            _fwd = new int[n];
            _growth = new float[n];
            _stopped = new float[n];
            _bonus = new float[n];
            _fates = new TowerFate[n];
            _pos = new Vector2[n];
        }
        while (_routes.Count < n) _routes.Add(new());
    }

    static long Leg(int from, int to) => ((long)from << 32) | (uint)to;

    void Launch(int faction, int from, int to, float arrives)
    {
        if (from >= 0 && Eaten(from, to, arrives)) return;
        var id = _flights.Count;
        _flights.Add(new Flight { Faction = faction, From = from, To = to });
        _arrivals.Enqueue(id, arrives);
        if (from < 0) return;
        if (!_legs.TryGetValue(Leg(from, to), out var q))
        {
            q = _spareQueues.Count > 0 ? _spareQueues.Pop() : new Queue<int>();
            _legs[Leg(from, to)] = q;
        }
        q.Enqueue(id);
    }

    // The first monster along the leg that is ready while the soldier is within its reach eats it; it is ready again
    // a while later. Soldiers are judged as they leave, which is nearly the order they pass in.
    bool Eaten(int from, int to, float arrives)
    {
        if (_monsters.Count == 0) return false;
        var a = _pos[from];
        var b = _pos[to];
        var leg = _rules.LegSeconds(Vector2.Distance(a, b));
        var left = arrives - leg;
        var best = -1;
        var bestAt = float.MaxValue;
        for (var m = 0; m < _monsters.Count; m++)
        {
            var monster = _monsters[m];
            if (monster.EatsPerSecond <= 0 || !monster.Crosses(a, b, out var enter, out var leave)) continue;
            var tin = MathF.Max(0, left + enter * leg);
            var tout = left + leave * leg;
            var at = MathF.Max(tin, _monsterReady[m]);
            if (at <= tout && at < bestAt)
            {
                bestAt = at;
                best = m;
            }
        }
        if (best < 0) return false;
        _monsterReady[best] = bestAt + 1 / _monsters[best].EatsPerSecond;
        return true;
    }

    // A new soldier from `from` to `to` first meets the oldest foreign soldier coming the other way on the same line.
    bool ClashHeadOn(int faction, int from, int to)
    {
        if (!_legs.TryGetValue(Leg(to, from), out var q)) return false;
        while (q.Count > 0)
        {
            var id = q.Peek();
            var f = _flights[id];
            if (f.Gone) { q.Dequeue(); continue; }
            if (f.Faction == faction) return false;
            q.Dequeue();
            f.Gone = true;
            _flights[id] = f;
            return true;
        }
        return false;
    }

    void Spawn(int i, float now)
    {
        var owner = _owner[i];
        var routes = _routes[i];
        if (owner == 0 || routes.Count == 0) return;
        if (_stopped[i] > 0)
        {
            _stopped[i] -= Step;
            return;
        }
        var rate = _rules.SoldiersPerSecond(owner, _level[i], routes.Count, _bonus[i]) * 2;
        for (var r = 0; r < routes.Count; r++)
        {
            var (target, acc) = routes[r];
            acc += Step * rate;
            if (acc >= 2)
            {
                acc = 0;
                if (!ClashHeadOn(owner, i, target))
                    Launch(owner, i, target, now + _rules.LegSeconds(Vector2.Distance(_pos[i], _pos[target])));
            }
            routes[r] = (target, acc);
        }
    }

    // Self-growth as the tower's cycle gives it: half a point per free route slot every 2 s, one experience per 2 points.
    void Grow(int i)
    {
        if (_owner[i] == 0) return;
        var n = _routes[i].Count;
        var l = _level[i];
        if (n >= l || n >= 3) return;
        var k = l - n - (l == 4 ? 1 : 0);
        if (k <= 0) k = 1;
        _growth[i] += Step * 0.25f * k;
        if (_growth[i] < 2) return;
        _growth[i] = 0;
        if (l <= 3) OwnArrival(i);
    }

    void Arrive(float now)
    {
        while (_arrivals.TryPeek(out var id, out var at) && at <= now)
        {
            _arrivals.Dequeue();
            var f = _flights[id];
            if (f.Gone) continue;
            f.Gone = true;
            _flights[id] = f;
            var t = f.To;
            if (f.Faction == _owner[t])
            {
                if (_level[t] == 4 && _routes[t].Count > 0)
                {
                    if (_fwd[t] >= _routes[t].Count) _fwd[t] = 0;
                    var next = _routes[t][_fwd[t]++].Target;
                    Launch(f.Faction, t, next, now + _rules.LegSeconds(Vector2.Distance(_pos[t], _pos[next])));
                }
                else OwnArrival(t);
            }
            else ForeignArrival(t, f.Faction, now);
        }
    }

    void OwnArrival(int t)
    {
        if (_level[t] > 3) return;
        _exp[t]++;
        if (_exp[t] >= _rules.Thresholds[_level[t] - 1])
        {
            _exp[t] = 0;
            _level[t]++;
        }
    }

    void ForeignArrival(int t, int faction, float now)
    {
        _exp[t]--;
        if (_exp[t] > 0) return;
        switch (_level[t])
        {
            case 1:
                if (_fates[t].FirstNewOwner < 0) _fates[t] = _fates[t] with { FirstNewOwner = faction, ChangesIn = now };
                _owner[t] = faction;
                _exp[t] = 15;
                _routes[t].Clear();
                break;
            case 2:
                _level[t] = 1;
                if (_routes[t].Count >= 2) _routes[t].RemoveAt(0);
                _exp[t] = _rules.Thresholds[0];
                break;
            case 3:
                _level[t] = 2;
                if (_routes[t].Count >= 3) _routes[t].RemoveAt(0);
                _exp[t] = _rules.Thresholds[1];
                break;
            case 4:
                _level[t] = 3;
                _exp[t] = _rules.Thresholds[2];
                break;
        }
    }
}
