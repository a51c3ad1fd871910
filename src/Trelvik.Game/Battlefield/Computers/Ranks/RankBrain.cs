using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Computers.Ranks;

/// <summary>
/// The mind of a ranked computer: on each of its passes it reads the field and gives route orders through
/// <see cref="IRankActions"/>, nothing else. The standard rank has none (the opponent's own rules play).
/// </summary>
public abstract class RankBrain
{
    protected RankBrain(Rank rank, int seed)
    {
        Rank = rank;
        Random = new GameRandom(seed);
    }

    public Rank Rank { get; }

    /// <summary>The brain's own generator, so that its choices never shift the battle's own sequence.</summary>
    protected GameRandom Random { get; }

    /// <summary>
    /// Seconds between the opponent's ticks (a pass every fifth tick), from the standard draw in [0.1, 1]: each
    /// rank keeps the spread of paces but moves it.
    /// </summary>
    public abstract float TickSeconds(float standardDraw);

    /// <summary>One decision pass.</summary>
    public abstract void Pass(IRankActions field);

    /// <summary>The brain for <paramref name="rank"/>; null for the standard rules. <paramref name="seed"/> seeds its choices.</summary>
    public static RankBrain? For(Rank rank, int seed) => rank switch
    {
        Rank.Gentle => new RuleBrain(rank, seed, RuleBrain.GentleSettings),
        Rank.Easy => new RuleBrain(rank, seed, RuleBrain.EasySettings),
        Rank.Hard => new PlannerBrain(rank, seed, PlannerBrain.HardSettings),
        Rank.Ruthless => new PlannerBrain(rank, seed, PlannerBrain.RuthlessSettings),
        Rank.Greedy => new GreedyBrain(seed),
        _ => null,
    };

    /// <summary>Maps the standard draw in [0.1, 1] onto [<paramref name="low"/>, <paramref name="high"/>].</summary>
    protected static float Spread(float draw, float low, float high) => low + (Math.Clamp(draw, 0.1f, 1f) - 0.1f) / 0.9f * (high - low);

    protected static float Distance(IRankActions f, int a, int b) => Vector2.Distance(f.Towers[a].Position, f.Towers[b].Position);

    protected static bool HasRouteTo(ForecastTower t, int target)
    {
        foreach (var (to, _) in t.Routes)
            if (to == target) return true;
        return false;
    }
}

/// <summary>
/// The gentler ranks: the standard rules' habits (take the nearest free tower, then the nearest enemy, then
/// support) with their handicaps: slow passes, a share of random or poor targets, no help for attacked towers (the
/// gentlest does not even hit back) and never more than a few routes at the player at once.
/// </summary>
public sealed class RuleBrain : RankBrain
{
    /// <param name="IdleChance">Share of the towers with room that let a pass go by without a route.</param>
    /// <param name="PoorIsStrongest">A poor target is the strongest foreign tower in sight (else any tower in sight).</param>
    public sealed record Settings(float TickLow, float TickHigh, float PoorTargetChance, bool PoorIsStrongest, float IdleChance, bool HitsBack, bool Supports, int MaxRoutesAtPlayer);

    public static readonly Settings GentleSettings = new(2.0f, 3.0f, 0.5f, false, 0.5f, false, false, 1);
    public static readonly Settings EasySettings = new(0.8f, 1.4f, 0.45f, false, 0.45f, false, false, 2);

    readonly Settings _s;
    readonly List<int> _choices = new();

    public RuleBrain(Rank rank, int seed, Settings settings) : base(rank, seed) => _s = settings;

    public override float TickSeconds(float standardDraw) => Spread(standardDraw, _s.TickLow, _s.TickHigh);

    public override void Pass(IRankActions field)
    {
        field.Refresh();
        var towers = field.Towers;
        var me = field.Faction;
        var atPlayer = 0;
        if (me != 1)
            foreach (var t in towers)
                if (t.Owner == me)
                    foreach (var (to, _) in t.Routes)
                        if (to >= 0 && towers[to].Owner == 1) atPlayer++;

        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].Owner != me || !field.HasRoom(i)) continue;
            if (Random.Value < _s.IdleChance) continue;
            var target = Choose(field, i, atPlayer < _s.MaxRoutesAtPlayer || me == 1);
            if (target < 0) continue;
            if (field.LayRoute(i, target) == RouteAnswer.Laid && me != 1 && towers[target].Owner == 1) atPlayer++;
        }
    }

    int Choose(IRankActions field, int i, bool mayHitPlayer)
    {
        var towers = field.Towers;
        var me = field.Faction;
        bool Allowed(int j) => j != i && !HasRouteTo(towers[i], j) && (mayHitPlayer || towers[j].Owner != 1 || me == 1)
            && !(towers[j].Owner == me && HasRouteTo(towers[j], i)) && field.Sees(i, j);

        if (_s.HitsBack)
        {
            // The first foreign tower with a route into this one.
            for (var j = 0; j < towers.Count; j++)
                if (towers[j].Owner != me && towers[j].Owner != 0 && HasRouteTo(towers[j], i) && Allowed(j)) return j;
        }
        if (Random.Value < _s.PoorTargetChance)
        {
            _choices.Clear();
            var strongest = -1;
            for (var j = 0; j < towers.Count; j++)
            {
                if (!Allowed(j)) continue;
                _choices.Add(j);
                if (towers[j].Owner != me && (strongest < 0 || field.Rules.Health(towers[j].Level, towers[j].Experience) > field.Rules.Health(towers[strongest].Level, towers[strongest].Experience)))
                    strongest = j;
            }
            if (_s.PoorIsStrongest) return strongest;
            return _choices.Count == 0 ? -1 : _choices[Random.Range(0, _choices.Count)];
        }
        var best = Nearest(field, i, j => towers[j].Owner == 0 && Allowed(j));
        if (best < 0) best = Nearest(field, i, j => towers[j].Owner != 0 && towers[j].Owner != me && Allowed(j));
        if (best < 0 && _s.Supports) best = Nearest(field, i, j => towers[j].Owner == me && Allowed(j));
        return best;
    }

    static int Nearest(IRankActions field, int i, Func<int, bool> ok)
    {
        var best = -1;
        var bestD = float.MaxValue;
        for (var j = 0; j < field.Towers.Count; j++)
        {
            if (!ok(j)) continue;
            var d = Distance(field, i, j);
            if (d < bestD)
            {
                bestD = d;
                best = j;
            }
        }
        return best;
    }
}

/// <summary>
/// A crude test opponent: every tower that can see one sends a route at the weakest foreign tower it sees, giving
/// up its oldest route for it when it has no room. It stands for the simplest strategy that beats the standard rules.
/// </summary>
public sealed class GreedyBrain : RankBrain
{
    public GreedyBrain(int seed) : base(Rank.Greedy, seed)
    {
    }

    public override float TickSeconds(float standardDraw) => standardDraw;

    public override void Pass(IRankActions field)
    {
        field.Refresh();
        var towers = field.Towers;
        var me = field.Faction;
        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].Owner != me) continue;
            var best = -1;
            var bestH = int.MaxValue;
            for (var j = 0; j < towers.Count; j++)
            {
                if (towers[j].Owner == me || !field.Sees(i, j)) continue;
                var h = field.Rules.Health(towers[j].Level, towers[j].Experience);
                if (h < bestH)
                {
                    bestH = h;
                    best = j;
                }
            }
            if (best < 0 || HasRouteTo(towers[i], best)) continue;
            if (!field.HasRoom(i) && towers[i].Routes.Count > 0) field.DeleteRoute(i, towers[i].Routes[0].Target);
            field.LayRoute(i, best);
        }
    }
}
