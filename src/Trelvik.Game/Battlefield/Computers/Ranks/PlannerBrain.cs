namespace Trelvik.Game.Battlefield.Computers.Ranks;

/// <summary>
/// The stronger ranks: they look ahead with the <see cref="Forecast"/> and plan each pass in a few moves. Clear away
/// what is wasted (routes a monster eats whole, support for a full tower that passes nothing on, rings of support,
/// attacks that have left their target no weaker for a good while); withdraw routes from attacks the forecast calls
/// hopeless; defend an own tower that is about to fall (hit back from it, then send support from towers that see it,
/// if enough can come in time, else let it go); attack where a massed set of towers captures soonest for what it
/// costs (a full tower adds the support it passes on), never with less than it takes to capture within a time
/// limit, never in a race for a free tower that another side wins, and rather at the side that leads; break through
/// the monster in the way when no line at a foreign tower is open; and put every tower left over to use, feeding
/// the towers nearest a foreign tower they can send at. When no tower has changed hands for a while, the time limit
/// stretches, so a standstill is broken.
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
        float EnemyValue = 1.5f,
        float FutileSeconds = 25,
        float RestSeconds = 60);

    public static readonly Settings HardSettings = new(0.5f, 1.0f, 20, 20, true, false, true, 1.0f, 90);
    public static readonly Settings RuthlessSettings = new(0.1f, 0.2f, 40, 40, true, true, true, 1.2f, 45, 1.2f);

    readonly Settings _s;
    Forecast? _forecast;
    readonly Dictionary<int, float> _laidAt = new();
    // The target's strength and owner when a route was laid, and routes given up as futile, with when they may be tried again.
    readonly Dictionary<int, (int Health, int Owner)> _atLay = new();
    readonly Dictionary<int, float> _restUntil = new();
    int[] _lastOwner = [];
    float _lastChange;
    readonly List<int> _sources = new();
    readonly List<(int Tower, float Delay, float Rate)> _offer = new();
    bool[] _busy = [];
    float[] _rate = [], _support = [], _foreign = [], _mine = [], _passed = [];
    // Soldiers per second the monsters along a leg eat, by from × towers + to; NaN until first asked for in a pass.
    float[] _loss = [];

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
            _passed = new float[n];
            _loss = new float[n * n];
        }
        Array.Fill(_loss, float.NaN);
        for (var i = 0; i < n; i++)
        {
            if (towers[i].Owner != _lastOwner[i]) _lastChange = field.Now;
            _lastOwner[i] = towers[i].Owner;
        }
        var stalled = field.Now - _lastChange > _s.StallSeconds;
        var limit = stalled ? _s.MaxCaptureSeconds * 3 : _s.MaxCaptureSeconds;

        var fates = _forecast.Run(towers, field.Soldiers, _s.Horizon, field.Monsters);
        Flows(field);
        ForgetGoneRoutes(towers, rules, me, field.Now);
        Array.Clear(_busy);

        StopFeedingMonsters(field);
        BreakRings(field);
        GiveUpFutile(field);
        if (_s.Withdraws) Withdraw(field, fates);
        if (_s.Defends) Defend(field, fates);
        Attack(field, fates, limit, stalled);
        OpenTheWay(field, fates);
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
        // A full tower passes what reaches it from its own side on to its routes: support down a chain of full towers
        // is worked out a few links deep (rings are cut before any new route is laid).
        for (var depth = 0; depth < 4; depth++)
        {
            Array.Copy(_support, _passed, towers.Count);
            Array.Clear(_support);
            for (var i = 0; i < towers.Count; i++)
            {
                var t = towers[i];
                foreach (var (j, _) in t.Routes)
                    if (j >= 0 && towers[j].Owner == t.Owner) _support[j] += MathF.Max(0, Out(t, i, _passed) - Loss(field, i, j));
            }
        }
        for (var i = 0; i < towers.Count; i++)
        {
            var t = towers[i];
            foreach (var (j, _) in t.Routes)
            {
                if (j < 0 || towers[j].Owner == t.Owner) continue;
                var sent = MathF.Max(0, Out(t, i, _support) - Loss(field, i, j));
                var back = HasRouteTo(towers[j], i) ? Out(towers[j], j, _support) : 0;
                var through = MathF.Max(0, sent - back);
                _foreign[j] += through;
                if (t.Owner == me) _mine[j] += through;
            }
        }
    }

    // Soldiers per second down each of a tower's routes, given the support that reaches it.
    float Out(ForecastTower t, int i, float[] support) => _rate[i] + (t.Level >= 4 && t.Routes.Count > 0 ? support[i] / t.Routes.Count : 0);

    /// <summary>Soldiers per second that the monsters whose reach the leg from tower a to tower b crosses can eat.</summary>
    float Loss(IRankActions field, int a, int b)
    {
        var n = field.Towers.Count;
        var cell = a * n + b;
        if (!float.IsNaN(_loss[cell])) return _loss[cell];
        var sum = 0f;
        foreach (var m in field.Monsters)
            if (m.Crosses(field.Towers[a].Position, field.Towers[b].Position, out _, out _)) sum += m.EatsPerSecond;
        return _loss[cell] = sum;
    }

    // A route whose every soldier a monster eats on the way does nothing but feed it, and support for a full tower
    // that passes nothing on is lost on arrival: such routes go, and the tower is free for something better.
    void StopFeedingMonsters(IRankActions field)
    {
        var towers = field.Towers;
        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].Owner != field.Faction) continue;
            for (var r = towers[i].Routes.Count - 1; r >= 0; r--)
            {
                var j = towers[i].Routes[r].Target;
                if (j == -1)
                {
                    field.DeleteRoute(i, j); // its monster is gone: the slot is free again
                    continue;
                }
                if (j < 0) continue;
                var waste = Out(towers[i], i, _support) - Loss(field, i, j) <= 0.02f
                    || (towers[j].Owner == field.Faction && towers[j].Level >= 4 && towers[j].Routes.Count == 0);
                if (waste) field.DeleteRoute(i, j);
            }
        }
    }

    // An attack that has run for a good while and left its target no weaker than when it began is spent on clashes
    // the look-ahead does not see (streams crossing, crowds at the target): it goes, and the tower rests a while
    // instead (it grows while it has a free slot). A route back at a tower that sends at this one stays: it cancels
    // that stream.
    void GiveUpFutile(IRankActions field)
    {
        var towers = field.Towers;
        var me = field.Faction;
        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].Owner != me) continue;
            for (var r = towers[i].Routes.Count - 1; r >= 0; r--)
            {
                var j = towers[i].Routes[r].Target;
                if (j < 0 || towers[j].Owner == me || HasRouteTo(towers[j], i)) continue;
                var k = Key(i, j);
                if (!_laidAt.TryGetValue(k, out var at) || !_atLay.TryGetValue(k, out var then) || then.Owner != towers[j].Owner) continue;
                var grace = field.Rules.LegSeconds(Distance(field, i, j)) + 2 / MathF.Max(_rate[i], 0.1f) + _s.FutileSeconds;
                if (field.Now - at < grace) continue;
                if (field.Rules.Health(towers[j].Level, towers[j].Experience) < then.Health - 1) continue;
                if (field.DeleteRoute(i, j) == RouteAnswer.Deleted) _restUntil[k] = field.Now + _s.RestSeconds;
            }
        }
    }

    bool Resting(IRankActions field, int i, int j) => _restUntil.TryGetValue(Key(i, j), out var until) && field.Now < until;

    void ForgetGoneRoutes(IReadOnlyList<ForecastTower> towers, ForecastRules rules, int me, float now)
    {
        var keep = new HashSet<int>();
        for (var i = 0; i < towers.Count; i++)
            if (towers[i].Owner == me)
                foreach (var (j, _) in towers[i].Routes)
                    if (j >= 0)
                    {
                        var k = Key(i, j);
                        keep.Add(k);
                        if (_laidAt.TryAdd(k, now)) _atLay[k] = (rules.Health(towers[j].Level, towers[j].Experience), towers[j].Owner);
                    }
        foreach (var (k, until) in _restUntil)
            if (until <= now) _restUntil.Remove(k);
        foreach (var k in _laidAt.Keys.ToList())
            if (!keep.Contains(k))
            {
                _laidAt.Remove(k);
                _atLay.Remove(k);
            }
    }

    // A full tower neither grows nor takes in its own soldiers (it passes them on, or they are lost).
    static float Growth(ForecastTower t) => t.Owner == 0 || t.Level >= 4 || t.Routes.Count >= t.Level ? 0 : Math.Max(1, t.Level - t.Routes.Count) / 8f;

    /// <summary>What support adds to a tower's strength: nothing once it is full.</summary>
    float Heal(ForecastTower t, int j) => t.Level >= 4 ? 0 : _support[j];

    /// <summary>
    /// Soldiers per second a tower sends down one of <paramref name="routes"/> routes: its own spawn, and at full level
    /// its share of the support it passes on.
    /// </summary>
    float Sends(IRankActions field, int i, int routes)
    {
        var t = field.Towers[i];
        var own = field.Rules.SoldiersPerSecond(t.Owner, t.Level, routes, t.ItemBonus);
        return t.Level >= 4 && routes > 0 ? own + _support[i] / routes : own;
    }

    // Tower `to` passes its support on, through own towers, back to `from`: a route from `from` to `to` would close a
    // ring in which soldiers of full towers go round for ever.
    bool SupportReaches(IRankActions field, int from, int to)
    {
        var towers = field.Towers;
        var me = field.Faction;
        _seen.Clear();
        _stack.Clear();
        _stack.Push(to);
        while (_stack.Count > 0)
        {
            var k = _stack.Pop();
            if (k == from) return true;
            if (!_seen.Add(k)) continue;
            foreach (var (next, _) in towers[k].Routes)
                if (next >= 0 && towers[next].Owner == me) _stack.Push(next);
        }
        return false;
    }

    readonly HashSet<int> _seen = new();
    readonly Stack<int> _stack = new();

    // Rings of support routes (left by captures, or older passes) are cut where they close.
    void BreakRings(IRankActions field)
    {
        var towers = field.Towers;
        var me = field.Faction;
        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].Owner != me) continue;
            for (var r = towers[i].Routes.Count - 1; r >= 0; r--)
            {
                var k = towers[i].Routes[r].Target;
                // The search from k ends as soon as it comes back to i, so this route itself never closes the ring.
                if (k >= 0 && towers[k].Owner == me && SupportReaches(field, i, k)) field.DeleteRoute(i, k);
            }
        }
    }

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
            var deficit = _foreign[j] - Heal(towers[j], j) - Growth(towers[j]);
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
                if (!field.Sees(i, j) || SupportReaches(field, i, j)) continue;
                var rate = field.Rules.SoldiersPerSecond(me, towers[i].Level, towers[i].Routes.Count + 1, towers[i].ItemBonus);
                var delay = 2 / MathF.Max(rate * 2, 0.1f) + field.Rules.LegSeconds(Distance(field, i, j));
                rate -= Loss(field, i, j);
                if (rate > 0.05f && delay < fates[j].ChangesIn) _offer.Add((i, delay, rate));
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
        if (field.HasRoom(i)) return Sends(field, i, t.Routes.Count + 1);
        if (!_s.ReassignsSupport || t.Routes.Count == 0) return 0;
        foreach (var (j, _) in t.Routes)
            if (j < 0 || field.Towers[j].Owner != field.Faction || !fates[j].Holds) return 0;
        reassign = true;
        return Sends(field, i, 1);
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
                    if (towers[i].Owner != me || _busy[i] || HasRouteTo(towers[i], j) || !field.Sees(i, j) || Resting(field, i, j)) continue;
                    var rate = Offer(field, fates, i, out _);
                    if (rate <= 0) continue;
                    var back = HasRouteTo(tj, i) ? Out(tj, j, _support) : 0;
                    var through = rate - back - Loss(field, i, j);
                    if (through <= 0.02f) continue;
                    var delay = 1 / MathF.Max(rate, 0.05f) + field.Rules.LegSeconds(Distance(field, i, j));
                    _offer.Add((i, delay, through));
                }
                if (_offer.Count == 0) continue;
                _offer.Sort((a, b) => a.Delay.CompareTo(b.Delay));
                var health = field.Rules.Health(tj.Level, tj.Experience);
                var defence = Heal(tj, j) + Growth(tj) + (tj.Owner == 0 ? 0 : 0.1f);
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
                    // A free tower that another side's routes take well before this mass would is theirs then, fresh
                    // (15 strong), and their stream turns to support: taken from them only if the mass still outweighs it.
                    if (tj.Owner == 0 && fates[j].FirstNewOwner >= 0 && fates[j].FirstNewOwner != me && fates[j].ChangesIn < 0.6f * time)
                    {
                        var after = sum - third - 0.1f;
                        if (after <= 0.05f) continue;
                        time = MathF.Max(fates[j].ChangesIn, _offer[k].Delay) + 15 / after;
                        if (time > limit) continue;
                    }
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

    // Walled in by monsters, or with every line at a foreign tower eaten on the way: the towers that see the monster
    // standing in the shortest such line send at it together, when together they send more than it eats.
    void OpenTheWay(IRankActions field, IReadOnlyList<TowerFate> fates)
    {
        var monsters = field.Monsters;
        if (monsters.Count == 0) return;
        var towers = field.Towers;
        var me = field.Faction;
        var best = -1;
        var bestD = float.MaxValue;
        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].Owner != me) continue;
            for (var k = 0; k < towers.Count; k++)
            {
                if (towers[k].Owner == me || !field.Sees(i, k)) continue;
                if (Sends(field, i, 1) - Loss(field, i, k) > 0.05f) return; // a way is open
                var d = Distance(field, i, k);
                if (d >= bestD) continue;
                for (var m = 0; m < monsters.Count; m++)
                    if (monsters[m].EatsPerSecond > 0 && monsters[m].Crosses(towers[i].Position, towers[k].Position, out _, out _))
                    {
                        best = m;
                        bestD = d;
                    }
            }
        }
        if (best < 0)
            for (var i = 0; i < towers.Count; i++)
            {
                if (towers[i].Owner != me) continue;
                for (var k = 0; k < towers.Count; k++)
                {
                    if (towers[k].Owner == me || k == i) continue;
                    var d = Distance(field, i, k);
                    if (d >= bestD) continue;
                    var m = field.InTheWay(i, k);
                    if (m < 0) continue;
                    best = m;
                    bestD = d;
                }
            }
        if (best < 0) return;

        var target = ForecastMonster.AsTarget(best);
        var sum = 0f;
        _offer.Clear();
        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].Owner != me) continue;
            if (HasRouteTo(towers[i], target))
            {
                sum += Out(towers[i], i, _support);
                continue;
            }
            if (_busy[i] || !field.SeesMonster(i, best)) continue;
            var rate = Offer(field, fates, i, out _);
            if (rate > 0) _offer.Add((i, 0, rate));
        }
        foreach (var o in _offer) sum += o.Rate;
        if (sum <= monsters[best].EatsPerSecond + 0.2f) return; // it would eat them all
        foreach (var (i, _, _) in _offer)
        {
            Offer(field, fates, i, out var reassign);
            if (reassign)
                for (var r = towers[i].Routes.Count - 1; r >= 0; r--) field.DeleteRoute(i, towers[i].Routes[r].Target);
            if (field.LayRouteAtMonster(i, best) == RouteAnswer.Laid) _busy[i] = true;
        }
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
                if (!field.Sees(i, k) || _rate[i] - Loss(field, i, k) <= 0.02f || SupportReaches(field, i, k)) continue;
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
                    if (towers[k].Owner != me && !HasRouteTo(towers[i], k) && field.Sees(i, k) && Distance(field, i, k) < nearest && !Resting(field, i, k)
                        && _rate[i] - Loss(field, i, k) > 0.02f)
                    {
                        nearest = Distance(field, i, k);
                        best = k;
                    }
            }
            if (best >= 0) field.LayRoute(i, best);
        }
    }

    // How far a tower is from the fighting: the nearest foreign tower it can send at, and without one, further than
    // any tower that can (by the nearest foreign tower on the field), so that support gathers where it can be used.
    float FrontDistance(IRankActions field, int i)
    {
        var seen = float.MaxValue;
        var any = float.MaxValue;
        for (var k = 0; k < field.Towers.Count; k++)
        {
            if (field.Towers[k].Owner == field.Faction) continue;
            var d = Distance(field, i, k);
            any = MathF.Min(any, d);
            if (d < seen && field.Sees(i, k)) seen = d + 2 * Loss(field, i, k);
        }
        return seen < float.MaxValue ? seen : any == float.MaxValue ? any : 100 + any;
    }
}
