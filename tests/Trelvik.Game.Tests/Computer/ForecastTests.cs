using System.Numerics;

namespace Trelvik.Game.Tests.Computer;

public class ForecastTests
{
    static ForecastTower T(int owner, float x, int level = 1, int exp = 15, params int[] routes)
    {
        var t = new ForecastTower { Owner = owner, Position = new Vector2(x, 0), Level = level, Experience = exp };
        foreach (var r in routes) t.Routes.Add((r, 0));
        return t;
    }

    static IReadOnlyList<TowerFate> Run(IReadOnlyList<ForecastTower> towers, float horizon, params ForecastSoldier[] soldiers) =>
        new Forecast(new ForecastRules()).Run(towers, soldiers, horizon);

    [Theory]
    [InlineData(1, 15, 15)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 10, 40)]
    [InlineData(3, 1, 81)]
    [InlineData(4, 0, 161)]
    public void Health_is_the_experience_of_the_level_then_every_level_below(int level, int exp, int health) =>
        Assert.Equal(health, new ForecastRules().Health(level, exp));

    // One level-1 route spawns every 2 s; 4 units take 16 / 14 s; the 15th soldier leaves at 30 s.
    [Fact]
    public void A_neutral_tower_under_one_route_falls_to_the_attacker_when_its_fifteenth_soldier_arrives()
    {
        var fates = Run([T(2, 0, routes: 1), T(0, 4)], 60);

        Assert.True(fates[0].Holds);
        Assert.Equal(2, fates[1].FirstNewOwner);
        Assert.InRange(fates[1].ChangesIn, 30.9f, 31.6f);
        Assert.Equal(2, fates[1].OwnerAtEnd);
    }

    [Fact]
    public void Opposite_streams_of_equal_towers_cancel_and_both_hold()
    {
        var fates = Run([T(1, 0, routes: 1), T(2, 5, routes: 0)], 90);

        Assert.All(fates, f => Assert.True(f.Holds));
        Assert.Equal([15, 15], fates.Select(f => f.HealthAtEnd));
    }

    // A level-1 attacker sends 0.5 a second; a level-2 supporter with one route sends 0.65.
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, -1)]
    public void Support_that_outweighs_the_attack_keeps_the_tower(bool supported, int newOwner)
    {
        var towers = new List<ForecastTower> { T(2, 0, routes: 1), T(3, 3, exp: 5), supported ? T(3, 6, level: 2, exp: 10, routes: 1) : T(3, 6, level: 2, exp: 10) };
        var fates = Run(towers, 60);

        Assert.Equal(newOwner, fates[1].FirstNewOwner);
    }

    [Fact]
    public void A_full_tower_passes_own_soldiers_on_to_its_route()
    {
        var fates = Run([T(2, 0, routes: 1), T(2, 3, level: 4, exp: 0, routes: 2), T(0, 6, exp: 3)], 30);

        Assert.True(fates[1].Holds);
        Assert.Equal(2, fates[2].FirstNewOwner);
    }

    [Fact]
    public void Soldiers_already_on_their_way_count()
    {
        var fates = Run([T(0, 0, exp: 3), T(3, 8)], 10,
            new ForecastSoldier(3, 1, 0, 1.0f), new ForecastSoldier(3, 1, 0, 1.5f), new ForecastSoldier(3, 1, 0, 2.0f));

        Assert.Equal(3, fates[0].FirstNewOwner);
        Assert.InRange(fates[0].ChangesIn, 2.0f, 2.25f);
    }

    [Fact]
    public void A_captured_tower_loses_its_routes()
    {
        // Tower 1 (faction 3, 1 experience) attacks neutral tower 2; faction 2 takes tower 1 first, so tower 2 holds.
        var fates = Run([T(2, 0, level: 4, exp: 0, routes: 1), T(3, 3, exp: 1, routes: 2), T(0, 6, exp: 15)], 40);

        Assert.Equal(2, fates[1].FirstNewOwner);
        Assert.True(fates[2].Holds);
    }

    // Neutral tower 1 at x = 6 under one level-1 route (a soldier every 2 s) from x = 0.
    [Theory]
    [InlineData(3f, 0.5f, 1f, false)] // on the line, one bite a second: every soldier is eaten
    [InlineData(3f, 0.5f, 0f, true)] // on the line but it does not bite
    [InlineData(3f, 2f, 1f, true)] // beside the line, out of reach
    [InlineData(3f, 0.5f, 0.25f, true)] // one bite in 4 s lets every other soldier through, slower
    public void A_monster_across_the_leg_eats_what_passes_when_it_is_ready(float x, float y, float bites, bool falls)
    {
        var monsters = new[] { new ForecastMonster(new Vector2(x, y), bites) };
        var fates = new Forecast(new ForecastRules()).Run([T(2, 0, routes: 1), T(0, 6)], [], 90, monsters);

        Assert.Equal(falls ? 2 : -1, fates[1].FirstNewOwner);
    }

    [Fact]
    public void A_monster_slows_a_capture_by_what_it_eats()
    {
        var towers = new[] { T(2, 0, routes: 1), T(0, 6) };
        var plain = new Forecast(new ForecastRules()).Run(towers, [], 120)[1].ChangesIn;
        var bitten = new Forecast(new ForecastRules()).Run(towers, [], 120, [new ForecastMonster(new Vector2(3, 0), 0.25f)])[1].ChangesIn;

        Assert.InRange(bitten - plain, 25, 35); // about one soldier in two eaten: 14 more to send, 2 s apart
    }

    [Theory]
    [InlineData(5f, 0f, true, 0.39f, 0.61f)]
    [InlineData(5f, 1.0f, true, 0.45f, 0.55f)]
    [InlineData(5f, 1.2f, false, 0f, 0f)]
    [InlineData(-0.5f, 0f, true, 0f, 0.06f)] // behind the start: only the first stretch
    [InlineData(12f, 0f, false, 0f, 0f)] // beyond the end
    public void A_leg_is_within_reach_of_a_monster_over_the_stretch_its_circle_covers(float x, float y, bool crosses, float enter, float leave)
    {
        var m = new ForecastMonster(new Vector2(x, y), 1);
        Assert.Equal(crosses, m.Crosses(new Vector2(0, 0), new Vector2(10, 0), out var e, out var l));
        if (!crosses) return;
        Assert.Equal(enter, e, 0.01f);
        Assert.Equal(leave, l, 0.01f);
    }

    [Fact]
    public void Routes_name_monsters_below_every_tower_and_below_no_target()
    {
        Assert.Equal([-2, -3, -12], new[] { 0, 1, 10 }.Select(ForecastMonster.AsTarget));
        Assert.Equal([0, 1, 10, -1, -1], new[] { -2, -3, -12, -1, 4 }.Select(ForecastMonster.FromTarget));
    }
}
