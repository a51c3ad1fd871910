using System.Numerics;

namespace Trelvik.Game.Tests.Computer;

/// <summary>
/// A field on numbers alone for the stronger ranks' decisions: every tower sees every other unless a pair is
/// hidden, orders change the towers' routes at once, and the clock is set by the test.
/// </summary>
sealed class NumbersField : IRankActions
{
    public readonly List<ForecastTower> List = new();
    public readonly List<ForecastMonster> MonsterList = new();
    public readonly HashSet<(int, int)> Hidden = new();
    public readonly Dictionary<(int, int), int> Blockers = new();
    public readonly List<string> Orders = new();

    public int Faction { get; init; } = 2;

    public float Now { get; set; }

    public ForecastRules Rules { get; } = new();

    public IReadOnlyList<ForecastTower> Towers => List;

    public IReadOnlyList<ForecastSoldier> Soldiers { get; } = [];

    public IReadOnlyList<ForecastMonster> Monsters => MonsterList;

    public int Add(int owner, float x, float y, int level = 1, int exp = 15, params int[] routes)
    {
        var t = new ForecastTower { Owner = owner, Position = new Vector2(x, y), Level = level, Experience = exp };
        foreach (var r in routes) t.Routes.Add((r, 0));
        List.Add(t);
        return List.Count - 1;
    }

    public void Refresh()
    {
    }

    public bool Sees(int from, int to) => from != to && !Hidden.Contains((Math.Min(from, to), Math.Max(from, to)));

    public bool SeesMonster(int from, int monster) => Blockers.ContainsValue(monster);

    public int InTheWay(int from, int to) => Blockers.TryGetValue((Math.Min(from, to), Math.Max(from, to)), out var m) ? m : -1;

    public bool HasRoom(int from) => List[from].Owner == Faction && List[from].Routes.Count < (List[from].Level < 2 ? 1 : 2);

    public RouteAnswer LayRoute(int from, int to)
    {
        if (List[from].Owner != Faction) return RouteAnswer.NotOwn;
        if (!HasRoom(from)) return RouteAnswer.NoRoom;
        if (!Sees(from, to)) return RouteAnswer.NotSeen;
        if (List[from].Routes.Exists(r => r.Target == to)) return RouteAnswer.AlreadyThere;
        if (List[to].Owner == Faction && List[to].Routes.Exists(r => r.Target == from)) return RouteAnswer.Mutual;
        List[from].Routes.Add((to, 0));
        Orders.Add($"lay {from}>{to}");
        return RouteAnswer.Laid;
    }

    public RouteAnswer LayRouteAtMonster(int from, int monster)
    {
        if (!HasRoom(from)) return RouteAnswer.NoRoom;
        List[from].Routes.Add((ForecastMonster.AsTarget(monster), 0));
        Orders.Add($"lay {from}>monster{monster}");
        return RouteAnswer.Laid;
    }

    public RouteAnswer DeleteRoute(int from, int to)
    {
        if (List[from].Routes.RemoveAll(r => r.Target == to) == 0) return RouteAnswer.NoSuchRoute;
        Orders.Add($"delete {from}>{(ForecastMonster.FromTarget(to) is var m and >= 0 ? $"monster{m}" : to.ToString())}");
        return RouteAnswer.Deleted;
    }

    public string RoutesOf(int tower) => string.Join(",", List[tower].Routes.Select(r => r.Target));
}

public class PlannerTests
{
    static PlannerBrain Brain(Rank rank) => (PlannerBrain)RankBrain.For(rank, 1)!;

    [Theory]
    [InlineData(Rank.Hard)]
    [InlineData(Rank.Ruthless)]
    public void A_route_whose_soldiers_a_monster_eats_on_the_way_goes_and_none_is_laid_through_it(Rank rank)
    {
        var f = new NumbersField();
        var own = f.Add(2, 0, 0, routes: 1);
        f.Add(0, 6, 0);
        f.MonsterList.Add(new ForecastMonster(new Vector2(3, 0.5f), 1));

        Brain(rank).Pass(f);

        Assert.Contains("delete 0>1", f.Orders);
        Assert.Equal("", f.RoutesOf(own));
    }

    [Fact]
    public void A_monster_beside_the_line_eats_nothing_and_the_route_stays()
    {
        var f = new NumbersField();
        f.Add(2, 0, 0, routes: 1);
        f.Add(0, 6, 0);
        f.MonsterList.Add(new ForecastMonster(new Vector2(3, 2), 1));

        Brain(Rank.Hard).Pass(f);

        Assert.Equal("1", f.RoutesOf(0));
    }

    [Fact]
    public void Support_is_not_laid_round_a_ring()
    {
        // 0 feeds 1, 1 feeds 2; 2 with a free slot may not feed 0, whose soldiers would come back to it for ever.
        var f = new NumbersField();
        f.Add(2, 0, 0, level: 4, exp: 0, routes: 1);
        f.Add(2, 3, 0, level: 4, exp: 0, routes: 2);
        f.Add(2, 6, 0, level: 2, exp: 10);
        f.Add(3, 30, 0, level: 4, exp: 0);
        f.Hidden.UnionWith([(0, 3), (1, 3), (2, 3)]);

        Brain(Rank.Hard).Pass(f);

        Assert.Equal("", f.RoutesOf(2));
    }

    [Fact]
    public void A_ring_of_support_is_cut_where_it_closes()
    {
        var f = new NumbersField();
        f.Add(2, 0, 0, level: 4, exp: 0, routes: 1);
        f.Add(2, 3, 0, level: 4, exp: 0, routes: 2);
        f.Add(2, 1.5f, 3, level: 4, exp: 0, routes: 0);
        f.Add(3, 30, 0, level: 4, exp: 0);
        f.Hidden.UnionWith([(0, 3), (1, 3), (2, 3)]);

        Brain(Rank.Hard).Pass(f);

        Assert.Single(f.Orders, o => o.StartsWith("delete", StringComparison.Ordinal));
    }

    [Fact]
    public void Support_for_a_full_tower_that_passes_nothing_on_goes()
    {
        var f = new NumbersField();
        f.Add(2, 0, 0, level: 2, exp: 10, routes: 1);
        f.Add(2, 3, 0, level: 4, exp: 0);
        f.Add(3, 30, 0, level: 4, exp: 0);
        f.Hidden.UnionWith([(0, 2), (1, 2)]);

        Brain(Rank.Hard).Pass(f);

        Assert.Contains("delete 0>1", f.Orders);
    }

    // Towers 0 and 1 see no foreign tower: the monster in the way of 0's line to the enemy is broken through,
    // by both, when together they send more than it eats.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(3f, false)]
    public void A_side_walled_in_by_a_monster_sends_at_it_when_it_can_outpace_its_bites(float bites, bool sends)
    {
        var f = new NumbersField();
        f.Add(2, 0, 0, level: 4, exp: 0);
        f.Add(2, 0, 3, level: 4, exp: 0);
        f.Add(3, 12, 0, level: 4, exp: 0);
        f.Hidden.UnionWith([(0, 2), (1, 2)]);
        f.MonsterList.Add(new ForecastMonster(new Vector2(6, 4), bites));
        f.Blockers[(0, 2)] = 0;

        Brain(Rank.Ruthless).Pass(f);

        Assert.Equal(sends, f.Orders.Contains("lay 0>monster0"));
        Assert.Equal(sends, f.Orders.Contains("lay 1>monster0"));
    }

    [Fact]
    public void A_route_whose_monster_is_gone_frees_its_slot()
    {
        var f = new NumbersField();
        f.Add(2, 0, 0, routes: -1);
        f.Add(3, 30, 0);
        f.Hidden.Add((0, 1));

        Brain(Rank.Hard).Pass(f);

        Assert.Contains("delete 0>-1", f.Orders);
    }

    [Fact]
    public void An_attack_that_leaves_its_target_no_weaker_for_a_good_while_is_given_up_and_rests()
    {
        // Level 2 at 40 against level 2 at 40: what goes on at the target is none of the look-ahead's business here,
        // only that the target keeps its strength.
        var f = new NumbersField();
        f.Add(2, 0, 0, level: 2, exp: 40);
        f.Add(3, 4, 0, level: 1, exp: 5);
        var brain = Brain(Rank.Hard);
        brain.Pass(f);
        Assert.Equal("1", f.RoutesOf(0));

        f.Now = 1; // the next pass finds the route laid, with the target as it stands
        brain.Pass(f);
        f.Now = 60;
        brain.Pass(f);
        Assert.Contains("delete 0>1", f.Orders);
        Assert.Equal("", f.RoutesOf(0));

        f.Now = 80;
        brain.Pass(f);
        Assert.Equal("", f.RoutesOf(0));
    }

    // Tower 1, busy feeding towers 3 and 4, would give that up for an attack: alone with 1.1 a second it cannot take
    // tower 2 (31 strong, growing) within the hard rank's 20 s; with the 1.1 a second that tower 0 feeds it, which a
    // full tower passes on, it can.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_tower_at_the_front_attacks_with_the_support_it_passes_on(bool fed)
    {
        var f = new NumbersField();
        f.Add(2, -4, 0, level: 4, exp: 0, routes: fed ? [1] : []);
        f.Add(2, 0, 0, level: 4, exp: 0, routes: [3, 4]);
        f.Add(3, 4, 0, level: 2, exp: 0);
        f.Add(2, -2, 3, level: 2, exp: 10);
        f.Add(2, -2, -3, level: 2, exp: 10);
        f.Hidden.UnionWith([(0, 2), (2, 3), (2, 4)]);

        Brain(Rank.Hard).Pass(f);

        Assert.Equal(fed, f.Orders.Contains("lay 1>2"));
    }
}
