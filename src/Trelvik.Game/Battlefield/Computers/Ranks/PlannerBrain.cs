namespace Trelvik.Game.Battlefield.Computers.Ranks;

/// <summary>
/// The stronger ranks: they look ahead with the <see cref="Forecast"/> and plan each pass in four moves. Withdraw
/// routes from attacks the forecast calls hopeless; defend an own tower that is about to fall (hit back from it,
/// then send support from towers that see it, if enough can come in time, else let it go); attack where a massed
/// set of towers captures soonest for what it costs, never with less than it takes to capture within a time limit,
/// and rather at the side that leads; and put every tower left over to use, feeding the towers nearest the front.
/// When no tower has changed hands for a while, the time limit stretches, so a standstill is broken.
/// </summary>
public sealed class PlannerBrain : RankBrain
{
    public sealed record Settings(
        float TickLow,
        float TickHigh,
        float Horizon,
        float MaxCaptureSeconds,
        bool Defends,
        bool Withdraws,
        bool ReassignsSupport,
        float LeaderFactor,
        float StallSeconds,
        float EnemyValue = 1.5f);

    public static readonly Settings HardSettings = new(0.3f, 0.6f, 20, 20, true, false, true, 1.0f, 90);
    public static readonly Settings RuthlessSettings = new(0.1f, 0.2f, 40, 40, true, true, true, 1.2f, 45, 1.2f);

    readonly Settings _s;
    Forecast? _forecast;
    readonly Dictionary<int, float> _laidAt = new();
    int[] _lastOwner = [];
    float _lastChange;
    readonly List<int> _sources = new();
    readonly List<(int Tower, float Delay, float Rate)> _offer = new();
    bool[] _busy = [];
    float[] _rate = [], _support = [], _foreign = [], _mine = [];

    public PlannerBrain(Rank rank, int seed, Settings settings) : base(rank, seed) => _s = settings;

    public override float TickSeconds(float standardDraw) => Spread(standardDraw, _s.TickLow, _s.TickHigh);

    static int Key(int from, int to) => (from << 16) | to;

    public override void Pass(IRankActions field)
    {
        field.Refresh();
        var towers = field.Towers;
        var n = towers.Count;
        var me = field.Faction;
        var rules = field.Rules;
        _forecast ??= new Forecast(rules);
        if (_lastOwner.Length != n)
        {
            _lastOwner = new int[n];
            for (var i = 0; i < n; i++) _lastOwner[i] = towers[i].Owner;
            _lastChange = field.Now;
            _busy = new bool[n];
            _rate = new float[n];
            _support = new float[n];
            _foreign = new float[n];
            _mine = new float[n];
        }
        for (var i = 0; i < n; i++)
        {
            if (towers[i].Owner != _lastOwner[i]) _lastChange = field.Now;
            _lastOwner[i] = towers[i].Owner;
        }
        var stalled = field.Now - _lastChange > _s.StallSeconds;
        var limit = stalled ? _s.MaxCaptureSeconds * 3 : _s.MaxCaptureSeconds;

        var fates = _forecast.Run(towers, field.Soldiers, _s.Horizon);
        Flows(field);
        ForgetGoneRoutes(towers, me, field.Now);
        Array.Clear(_busy);

        if (_s.Withdraws) Withdraw(field, fates);
        if (_s.Defends) Defend(field, fates);
        Attack(field, fates, limit, stalled);
        UseTheRest(field, fates);
    }

    // Soldiers per second each tower's routes send, and what reaches each tower: support from its own side, drain
    // from everybody else (a route met head on by one back counts only what gets through), our own share of it.
    void Flows(IRankActions field)
    {
        var towers = field.Towers;
        var me = field.Faction;
        for (var i = 0; i < towers.Count; i++)
        {
            var t = towers[i];
            _rate[i] = field.Rules.SoldiersPerSecond(t.Owner, t.Level, t.Routes.Count, t.ItemBonus);
            _support[i] = _foreign[i] = _mine[i] = 0;
        }
        for (var i = 0; i < towers.Count; i++)
        {
            var t = towers[i];
            foreach (var (j, _) in t.Routes)
            {
                if (j < 0) continue;
                if (towers[j].Owner == t.Owner)
                {
                    _support[j] += _rate[i];
                    continue;
                }
                var back = HasRouteTo(towers[j], i) ? _rate[j] : 0;
                var through = MathF.Max(0, _rate[i] - back);
                _foreign[j] += through;
                if (t.Owner == me) _mine[j] += through;
            }
        }
    }

    void ForgetGoneRoutes(IReadOnlyList<ForecastTower> towers, int me, float now)
    {
        var keep = new HashSet<int>();
        for (var i = 0; i < towers.Count; i++)
            if (towers[i].Owner == me)
                foreach (var (j, _) in towers[i].Routes)
                    if (j >= 0)
                    {
                        var k = Key(i, j);
                        keep.Add(k);
                        _laidAt.TryAdd(k, now);
                    }
        foreach (var k in _laidAt.Keys.ToList())
            if (!keep.Contains(k)) _laidAt.Remove(k);
    }

    float Growth(ForecastTower t) => t.Owner == 0 || t.Routes.Count >= t.Level ? 0 : Math.Max(1, t.Level - t.Routes.Count - (t.Level == 4 ? 1 : 0)) / 8f;

    void Withdraw(IRankActions field, IReadOnlyList<TowerFate> fates)
    {
        var towers = field.Towers;
        var me = field.Faction;
        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].Owner != me) continue;
            for (var r = towers[i].Routes.Count - 1; r >= 0; r--)
            {
                var j = towers[i].Routes[r].Target;
                if (j < 0 || towers[j].Owner == me) continue;
                if (fates[j].FirstNewOwner == me || fates[j].OwnerAtEnd == me) continue;
                var age = field.Now - (_laidAt.TryGetValue(Key(i, j), out var at) ? at : field.Now);
                var grace = field.Rules.LegSeconds(Distance(field, i, j)) + 2 / MathF.Max(_rate[i], 0.1f) + 4;
                if (age < grace) continue;
                // Hopeless: the target is no weaker at the end of the forecast than it is now.
                if (fates[j].HealthAtEnd >= fates[j].HealthNow - 1 || (fates[j].FirstNewOwner >= 0 && fates[j].FirstNewOwner != me && towers[j].Owner == 0))
                    field.DeleteRoute(i, j);
            }
        }
    }

    void Defend(IRankActions field, IReadOnlyList<TowerFate> fates)
    {
        var towers = field.Towers;
        var me = field.Faction;
        for (var j = 0; j < towers.Count; j++)
        {
            if (towers[j].Owner != me || fates[j].Holds) continue;
            var deficit = _foreign[j] - _support[j] - Growth(towers[j]);
            // Hit back at the strongest attacker first: a route back cancels its stream soldier for soldier.
            if (field.HasRoom(j))
            {
                var attacker = -1;
                for (var a = 0; a < towers.Count; a++)
                    if (towers[a].Owner != me && towers[a].Owner != 0 && HasRouteTo(towers[a], j) && !HasRouteTo(towers[j], a)
                        && (attacker < 0 || _rate[a] > _rate[attacker]) && field.Sees(j, a))
                        attacker = a;
                if (attacker >= 0 && field.LayRoute(j, attacker) == RouteAnswer.Laid)
                {
                    deficit -= field.Rules.SoldiersPerSecond(me, towers[j].Level, towers[j].Routes.Count, towers[j].ItemBonus);
                    _busy[j] = true;
                }
            }
            if (deficit <= 0) continue;
            // Who could help in time, nearest first.
            _offer.Clear();
            for (var i = 0; i < towers.Count; i++)
            {
                if (i == j || towers[i].Owner != me || _busy[i] || !field.HasRoom(i) || HasRouteTo(towers[i], j) || HasRouteTo(towers[j], i)) continue;
                if (!field.Sees(i, j)) continue;
                var rate = field.Rules.SoldiersPerSecond(me, towers[i].Level, towers[i].Routes.Count + 1, towers[i].ItemBonus);
                var delay = 2 / MathF.Max(rate * 2, 0.1f) + field.Rules.LegSeconds(Distance(field, i, j));
                if (delay < fates[j].ChangesIn) _offer.Add((i, delay, rate));
            }
            _offer.Sort((a, b) => a.Delay.CompareTo(b.Delay));
            var sum = 0f;
            var k = 0;
            while (k < _offer.Count && sum < deficit * 1.2f) sum += _offer[k++].Rate;
            if (sum < deficit) continue; // it falls anyway: do not pour more into it
            for (var m = 0; m < k; m++)
                if (field.LayRoute(_offer[m].Tower, j) == RouteAnswer.Laid) _busy[_offer[m].Tower] = true;
        }
    }

    int Leader(IRankActions field)
    {
        var towers = field.Towers;
        var me = field.Faction;
        Span<float> power = stackalloc float[16];
        foreach (var t in towers)
            if (t.Owner > 0 && t.Owner < 16 && t.Owner != me) power[t.Owner] += t.Level + 1;
        var best = -1;
        for (var f = 1; f < 16; f++)
            if (power[f] > 0 && (best < 0 || power[f] > power[best])) best = f;
        return best;
    }

    // A tower may attack when it has a free slot, or (for the ruthless) when all it does is support towers that are
    // not in danger: then it gives those routes up and attacks with its whole output.
    float Offer(IRankActions field, IReadOnlyList<TowerFate> fates, int i, out bool reassign)
    {
        var t = field.Towers[i];
        reassign = false;
        if (field.HasRoom(i)) return field.Rules.SoldiersPerSecond(field.Faction, t.Level, t.Routes.Count + 1, t.ItemBonus);
        if (!_s.ReassignsSupport || t.Routes.Count == 0) return 0;
        foreach (var (j, _) in t.Routes)
            if (j < 0 || field.Towers[j].Owner != field.Faction || !fates[j].Holds) return 0;
        reassign = true;
        return field.Rules.SoldiersPerSecond(field.Faction, t.Level, 1, t.ItemBonus);
    }

    void Attack(IRankActions field, IReadOnlyList<TowerFate> fates, float limit, bool stalled)
    {
        var towers = field.Towers;
        var me = field.Faction;
        var leader = Leader(field);
        for (var round = 0; round < towers.Count; round++)
        {
            var bestScore = 0f;
            var bestTarget = -1;
            var bestCount = 0;
            List<(int Tower, float Delay, float Rate)>? bestSet = null;
            for (var j = 0; j < towers.Count; j++)
            {
                var tj = towers[j];
                if (tj.Owner == me || fates[j].FirstNewOwner == me) continue;
                _offer.Clear();
                for (var i = 0; i < towers.Count; i++)
                {
                    if (towers[i].Owner != me || _busy[i] || HasRouteTo(towers[i], j) || !field.Sees(i, j)) continue;
                    var rate = Offer(field, fates, i, out _);
                    if (rate <= 0) continue;
                    var back = HasRouteTo(tj, i) ? _rate[j] : 0;
                    var through = rate - back;
                    if (through <= 0.02f) continue;
                    var delay = 1 / MathF.Max(rate, 0.05f) + field.Rules.LegSeconds(Distance(field, i, j));
                    _offer.Add((i, delay, through));
                }
                if (_offer.Count == 0) continue;
                _offer.Sort((a, b) => a.Delay.CompareTo(b.Delay));
                var health = field.Rules.Health(tj.Level, tj.Experience);
                var defence = _support[j] + Growth(tj) + (tj.Owner == 0 ? 0 : 0.1f);
                var third = _foreign[j] - _mine[j];
                var sum = _mine[j];
                var value = tj.Owner == 0 ? 1f : (_s.EnemyValue + 0.25f * (tj.Level - 1)) * (tj.Owner == leader ? _s.LeaderFactor : 1);
                for (var k = 0; k < _offer.Count; k++)
                {
                    sum += _offer[k].Rate;
                    var net = sum + 0.5f * third - defence;
                    if (net <= 0.05f) continue;
                    var time = _offer[k].Delay + health / net;
                    if (time > limit) continue;
                    var score = value / (time + 3 * (k + 1));
                    if (score > bestScore)
                    {
                        bestScore = score;
                        bestTarget = j;
                        bestCount = k + 1;
                        bestSet = new List<(int, float, float)>(_offer.GetRange(0, k + 1));
                    }
                    break; // the smallest mass that does it
                }
            }
            if (bestTarget < 0 || bestSet is null) break;
            for (var m = 0; m < bestCount; m++)
            {
                var i = bestSet[m].Tower;
                Offer(field, fates, i, out var reassign);
                if (reassign)
                    for (var r = towers[i].Routes.Count - 1; r >= 0; r--) field.DeleteRoute(i, towers[i].Routes[r].Target);
                field.LayRoute(i, bestTarget);
                _busy[i] = true;
            }
        }
        _ = stalled;
    }

    // Every tower left with a free slot feeds the own tower nearest the front that it sees (one that can still grow,
    // or a full one that passes soldiers on), or, with none, takes the nearest free tower it sees.
    void UseTheRest(IRankActions field, IReadOnlyList<TowerFate> fates)
    {
        var towers = field.Towers;
        var me = field.Faction;
        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].Owner != me || _busy[i] || !field.HasRoom(i)) continue;
            var myFront = FrontDistance(field, i);
            var best = -1;
            var bestScore = float.MinValue;
            for (var k = 0; k < towers.Count; k++)
            {
                var tk = towers[k];
                if (k == i || tk.Owner != me || HasRouteTo(towers[i], k) || HasRouteTo(tk, i)) continue;
                if (tk.Level == 4 && tk.Routes.Count == 0) continue;
                if (!field.Sees(i, k)) continue;
                var front = FrontDistance(field, k);
                var score = -front - 0.3f * Distance(field, i, k) + (fates[k].Holds ? 0 : 10) + (front < myFront ? 2 : 0);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = k;
                }
            }
            if (best < 0)
            {
                var nearest = float.MaxValue;
                for (var k = 0; k < towers.Count; k++)
                    if (towers[k].Owner != me && !HasRouteTo(towers[i], k) && field.Sees(i, k) && Distance(field, i, k) < nearest)
                    {
                        nearest = Distance(field, i, k);
                        best = k;
                    }
            }
            if (best >= 0) field.LayRoute(i, best);
        }
    }

    static float FrontDistance(IRankActions field, int i)
    {
        var d = float.MaxValue;
        for (var k = 0; k < field.Towers.Count; k++)
            if (field.Towers[k].Owner != field.Faction) d = MathF.Min(d, Distance(field, i, k));
        return d;
    }
}
