/*
 * Sends single soldiers between towers, obstacles and bare nodes and checks travel time, clashes,
 * arrivals and the effects left behind. A soldier starts at one tower, heads for a target node and
 * ends when it meets an enemy soldier or is consumed on arrival; a level 4 tower with routes sends
 * it on instead. Death effects are copies kept hidden under the battlefield, shown at a death and
 * hidden again afterwards. FindAllWithTag passes over hidden nodes, so it tells which effects are
 * visible, while Field.Children also counts the waiting ones.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

public sealed class SoldierTests
{
    /// <summary>One soldier from each tower at the other, run until both are gone (they meet on the way).</summary>
    static void Clash(BattleFixture f, 塔 a, 塔 b)
    {
        var sa = f.Soldier(a, b.Node);
        var sb = f.Soldier(b, a.Node);
        // The limit of 5 turns a pair that never meets into a failed assertion instead of an
        // endless run.
        Assert.True(f.Host.RunUntil(() => !sa.Node.Exists() && !sb.Node.Exists(), 5));
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(6f)]
    [InlineData(10f)]
    public void A_leg_of_length_D_takes_D_squared_over_speed(float d)
    {
        var f = new BattleFixture();
        var start = f.Tower(1, -d / 2, 0);
        // A bare target node: no collider, so the soldier is not consumed on the way and lands on it.
        var target = f.World.CreateNode("goal", new Vector3(d / 2, 0, 0), f.Field);
        var s = f.Soldier(start, target);
        f.Host.Step();
        // Time grows with the square of the distance, because a longer leg is also flown more
        // slowly: at 6 it is 36 / speed, four times the 9 / speed of a leg of 3.
        var legTime = d * d / s._speed;
        f.Run(legTime * 0.5f);
        Assert.InRange(s.Node.Position.X, -0.2f, 0.2f); // halfway after half the leg time, give or take a frame
        // The extra 0.05 s absorbs frame rounding, so the soldier has surely landed on the target.
        f.Run(legTime * 0.5f + 0.05f);
        Assert.Equal(d / 2, s.Node.Position.X, 3);
    }

    [Fact]
    public void Two_opposing_soldiers_of_index_1_both_die_count_twice_and_leave_effects()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        var b = f.Tower(2, 4, 0);
        Clash(f, a, b);
        // Both deaths count, the player's own soldier included.
        Assert.Equal(2, World.Active.Battle()._消灭小兵数量);
        // The computer's tower keeps its starting values, which shows the soldiers died on the way
        // and not at a tower.
        Assert.Equal((1, 15), (b._level, b._level_xu_数量));
        var flashes = f.World.FindAllWithTag("Untagged").Where(n => n.Name == "撞毁(Clone)").ToList();
        var stains = f.World.FindAllWithTag("Untagged").Where(n => n.Name == "血渍(Clone)").ToList();
        Assert.Equal(2, flashes.Count);
        Assert.Equal(2, stains.Count);
        // Green belongs to faction 1's soldier and the yellow flash below to faction 2's, so
        // effects take the colour of the soldier that died.
        Assert.Contains(stains, n => n.GetComponent<Light2D>()!.Color == new Color(0, 1, 0, 1));
        Assert.Contains(flashes, n => n.GetComponent<SpriteRenderer>()!.Color == new Color(1, 0.9f, 0, 1));
        // 0.6 s outlasts both effects, which are then hidden and no longer found by tag.
        f.Run(0.6f);
        Assert.DoesNotContain(f.World.FindAllWithTag("Untagged"), n => n.Name is "撞毁(Clone)" or "血渍(Clone)");
    }

    [Fact]
    public void Soldiers_make_their_death_effects_ahead_so_a_clash_makes_no_copies()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        var b = f.Tower(2, 4, 0);
        var soldiers = new List<小兵>();
        // Twelve pairs in rows 0.05 apart, 24 soldiers in all, so that many deaths fall close
        // together.
        for (var i = 0; i < 12; i++)
        {
            soldiers.Add(f.Soldier(a, b.Node, new Vector3(-2, i * 0.05f, 0)));
            soldiers.Add(f.Soldier(b, a.Node, new Vector3(2, i * 0.05f, 0)));
        }
        (int, int) Copies() => (f.Field.Children.Count(n => n.Name == "撞毁(Clone)"), f.Field.Children.Count(n => n.Name == "血渍(Clone)"));
        // Counts copies whether hidden or shown, so an equal count later means that none were
        // added or destroyed.
        var made = Copies();
        // One waiting flash and stain for every soldier on the field, all hidden.
        Assert.Equal((soldiers.Count, soldiers.Count), made);
        // The "or" belongs to the name pattern and binds before &&, so active copies of either
        // name are caught.
        Assert.DoesNotContain(f.Field.Children, n => n.Name is "撞毁(Clone)" or "血渍(Clone)" && n.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => soldiers.All(s => !s.Node.Exists()), 5));
        // The clash showed the waiting copies and made none.
        Assert.Equal(made, Copies());
        // Without this check the equal counts would also hold if no effect had been shown at all.
        Assert.Contains(f.Field.Children, n => n.Name == "血渍(Clone)" && n.ActiveSelf);
    }

    [Fact]
    public void A_later_clash_shows_the_same_effect_copies_again_in_its_own_colours()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        var b = f.Tower(2, 4, 0);
        Clash(f, a, b);
        List<Node> Shown(string name) => f.World.FindAllWithTag("Untagged").Where(n => n.Name == name).ToList();
        // Holds the nodes themselves, two flashes and two stains, so the second clash can be
        // tested for reusing the very same ones.
        var first = Shown("撞毁(Clone)").Concat(Shown("血渍(Clone)")).ToHashSet();
        Assert.Equal(4, first.Count);
        f.Run(0.6f);
        Assert.Empty(Shown("撞毁(Clone)").Concat(Shown("血渍(Clone)")));

        // A second pair meets: the copies come back from the battlefield, coloured anew.
        foreach (var n in first) n.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!.Color = Color.White;
        // The hidden copies have just been painted white, so the right colours below can only come
        // from a fresh colouring. This marker node, made between the clashes, gives a draw order
        // the reused copies must exceed.
        var madeBefore = f.World.CreateNode("made before the second clash", f.Field);
        Clash(f, a, b);
        var flashes = Shown("撞毁(Clone)");
        var stains = Shown("血渍(Clone)");
        Assert.Equal((2, 2), (flashes.Count, stains.Count));
        Assert.All(flashes.Concat(stains), n => Assert.Contains(n, first));
        // Drawn over what came before them, as new copies would be.
        Assert.All(flashes.Concat(stains), n => Assert.True(n.DrawOrder > madeBefore.DrawOrder));
        Assert.Contains(stains, n => n.GetComponent<Light2D>()!.Color == new Color(0, 1, 0, 1));
        Assert.Contains(flashes, n => n.GetComponent<SpriteRenderer>()!.Color == new Color(1, 0.9f, 0, 1));
        // Reuse must leave the copies under the battlefield, where the next clash looks for them.
        Assert.All(flashes.Concat(stains), n => Assert.Same(f.Field, n.Parent));
        f.Run(0.6f);
        Assert.Empty(Shown("撞毁(Clone)").Concat(Shown("血渍(Clone)")));
    }

    [Fact]
    public void Soldiers_of_one_faction_pass_through_each_other()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        var b = f.Tower(1, 4, 0);
        f.Soldier(a, b.Node);
        f.Soldier(b, a.Node);
        f.Run(1.5f);
        // Two live soldiers and a kill count of zero show that neither contact nor arrival has
        // consumed them.
        Assert.Equal(2, f.SoldierCount(1));
        Assert.Equal(0, World.Active.Battle()._消灭小兵数量);
    }

    [Fact]
    public void A_player_soldier_at_a_level_2_computer_tower_takes_one_with_hit_animation_and_effects()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(2, 3, 0);
        b._level = 2;
        // Ten experience leaves room for one hit: 10 − 1 = 9, with no demotion to blur the result.
        b._level_xu_数量 = 10;
        var s = f.Soldier(a, b.Node);
        Assert.True(f.Host.RunUntil(() => !s.Node.Exists(), 5));
        Assert.Equal((2, 9), (b._level, b._level_xu_数量));
        Assert.Equal(1, World.Active.Battle()._对塔造成伤害);
        Assert.EndsWith("_shouji", b._塔动画!.CurrentState);
        // The soldier's component can still be read after its node is gone, and it has kept the
        // faction of the tower it struck.
        Assert.Equal(2, s._敌方阵营);
        Assert.Contains(f.World.FindAllWithTag("Untagged"), n => n.Name == "血渍(Clone)");
    }

    [Fact]
    public void A_soldier_consumed_by_an_own_tower_leaves_no_trace()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(1, 3, 0);
        var s = f.Soldier(a, b.Node);
        Assert.True(f.Host.RunUntil(() => !s.Node.Exists(), 5));
        // An own soldier adds its one to the tower: 15 + 1 = 16. Being absorbed this way must not
        // trigger the death effects.
        Assert.Equal(16, b._level_xu_数量);
        Assert.DoesNotContain(f.World.FindAllWithTag("Untagged"), n => n.Name is "撞毁(Clone)" or "血渍(Clone)");
    }

    [Fact]
    public void A_soldier_at_a_level_4_tower_with_routes_sets_off_again_from_there()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        var hub = f.Tower(1, 0, 0);
        var c = f.Tower(0, 4, 3);
        hub._level = 4;
        f.Route(hub, c)!._isStar = false; // the route itself spawns nothing here
        var s = f.Soldier(a, hub.Node);
        // Waits for the target to change, not for the node to vanish, because the hub passes on
        // the same soldier instead of making a new one.
        Assert.True(f.Host.RunUntil(() => s._jingongF == c.Node, 5));
        Assert.True(s.Node.Exists());
        Assert.Same(hub.Node, s._shengchengF);
        Assert.True(f.Host.RunUntil(() => !s.Node.Exists(), 5));
        // The neutral tower starts with 15 and loses exactly one, which is why the hub's own route
        // had to be kept from spawning.
        Assert.Equal(14, c._level_xu_数量);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    public void A_soldier_sent_to_an_obstacle_damages_it_only_when_of_another_faction(int obstacleFaction, int soldierFaction, bool hurts)
    {
        var f = new BattleFixture();
        var a = f.Tower(soldierFaction, -3, 0);
        var o = f.Obstacle(3, 0, activate: false);
        // The faction is set before the first frame runs, so the obstacle does not live through a
        // frame with another one.
        o._阵营 = obstacleFaction;
        f.Host.Step();
        o._is攻击 = false; // a passive monster: the soldier must reach it, not be eaten on the way
        var s = f.Soldier(a, o.Node);
        Assert.True(f.Host.RunUntil(() => !s.Node.Exists(), 5));
        // The obstacle starts with 500 health; a soldier of its own faction is used up there
        // without changing it.
        Assert.Equal(hurts ? 500 - BattleValues.SoldierHarvest : 500, o._血量);
    }

    [Fact]
    public void No_effects_once_the_battlefield_is_inactive()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(2, 3, 0);
        var s = f.Soldier(a, b.Node);
        f.Host.Step();
        // The field goes inactive before the soldier is destroyed, so the soldier's removal runs
        // with the battlefield already off.
        f.Field.SetActive(false);
        f.World.Destroy(s.Node);
        f.Host.Step();
        Assert.DoesNotContain(f.World.FindAllWithTag("Untagged"), n => n.Name is "撞毁(Clone)" or "血渍(Clone)");
    }
}
