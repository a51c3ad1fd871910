/*
 * Drives obstacles through headless battles. Whether one attacks follows from the towers beside
 * it: next to an owned tower it stays passive, white and unlit red, otherwise it eats soldiers in
 * range with a tongue, paced by an accumulator. Soldiers are placed by hand with a matching flown
 * distance, and the host is then stepped to let the obstacle act. The last test calls the damage
 * method directly and follows what happens to the routes.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

public sealed class ObstacleTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)] // neutral towers do not count
    public void An_obstacle_next_to_an_owned_tower_never_attacks(int faction, bool attacks)
    {
        var f = new BattleFixture();
        var t = f.Tower(faction, 0, 0);
        var o = f.Obstacle(1.6f, 0);
        Assert.Equal(attacks, o._is攻击);
        var sr = o.GetComponent<SpriteRenderer>()!;
        Assert.Equal(attacks ? new Color(0.5f, 0.5f, 0.5f, 1) : Color.White, sr.Color);
        Assert.Equal(attacks, o._灯光!.Color == new Color(1, 0, 0, 1));
        Assert.Equal(500, o._血量);
        Assert.NotNull(t);
    }

    [Fact]
    public void A_passive_obstacle_lets_soldiers_pass()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -1.5f, 0);
        f.Obstacle(0, 0.5f);
        var b = f.Tower(0, 5, 0.5f);
        var s = f.Soldier(a, b.Node);
        Assert.True(f.Host.RunUntil(() => !s.Node.Exists(), 5));
        // The soldier vanishes whether it arrives or is eaten, so the count at b is what proves it
        // got through.
        Assert.Equal(14, b._level_xu_数量);
    }

    [Fact]
    public void After_a_quiet_spell_the_first_soldier_in_range_is_eaten_at_once_and_the_next_must_wait()
    {
        var f = new BattleFixture();
        var o = f.Obstacle(0, 0);
        f.Run(5);
        Assert.True(o._gongji_jiange > 1);
        var a = f.Tower(1, -6, 0.3f);
        var b = f.Tower(0, 6, 0.3f);
        var first = f.Soldier(a, b.Node, new Vector3(-0.8f, 0.3f, 0));
        var second = f.Soldier(a, b.Node, new Vector3(-0.6f, 0.3f, 0));
        // The flown distance must fit the place: from x = -6 to -0.8 is 5.2 units, at 12 per unit.
        first.飞行的距离 = 5.2f * 12;
        second.飞行的距离 = 5.4f * 12;
        f.Host.Step();
        // Only one of the two in range went, and the accumulator starts over.
        Assert.Equal(1, new[] { first, second }.Count(s => !s.Node.Exists() || s.Node.IsDestroying));
        Assert.True(o._gongji_jiange < 0.1f);
        var tongue = o.zancun!;
        Assert.Same(o.Node, tongue.Parent);
        Assert.True(tongue.LocalScale.X > 0.5f);
        Assert.Equal(0f, tongue.GetComponent<障碍物舌头>()!._阵营);
        f.Host.Step();
        Assert.Equal(new Color(0, 0, 0, 1), tongue.GetChild(0).GetComponent<SpriteRenderer>()!.Color);
        f.Host.Step(3);
        Assert.Equal(1, f.SoldierCount(1));

        // The tongue shrinks back in twenty steps of 0.05 s and is gone right after.
        f.Run(0.9f);
        // Twenty steps of 0.05 s make one second, so the tongue is still there after 0.9 s and
        // gone by 1.05 s.
        Assert.True(tongue.Exists());
        f.Run(0.15f);
        Assert.False(tongue.Exists());
    }

    [Fact]
    public void A_soldier_of_the_obstacles_own_faction_is_not_prey()
    {
        var f = new BattleFixture();
        // Left inactive so that the faction is set before the obstacle first runs.
        var o = f.Obstacle(0, 0, activate: false);
        o._阵营 = 1;
        f.Host.Step();
        var a = f.Tower(1, -6, 0.3f);
        var b = f.Tower(0, 6, 0.3f);
        f.Run(2);
        f.Soldier(a, b.Node, new Vector3(-0.5f, 0.3f, 0)).飞行的距离 = 5.5f * 12;
        f.Host.Step(3);
        Assert.Equal(1, f.SoldierCount(1));
    }

    [Fact]
    public void Damage_of_exactly_the_remaining_hit_points_destroys_it_with_the_finishing_towers_routes()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        var c = f.Tower(1, 0, 4);
        var o = f.Obstacle(2, 0);
        var b = f.Tower(0, -4, 4);
        // Level 2 gives a room for two routes, one to the obstacle and one to b.
        a._level = 2;
        var toObstacle = f.Route(a, o.Node)!;
        var toB = f.Route(a, b)!;
        var fromC = f.Route(c, o.Node)!;
        o._血量 = 20;
        // 20 - 19 leaves 1, so it still stands; the next point brings it to exactly 0.
        o.计算血量(19, a.Node);
        Assert.True(o.Node.Exists());
        o.计算血量(1, a.Node);
        // The lists change at once, but the nodes go only with the next step.
        Assert.Equal(new[] { toB.Node }, a._luxian_List);
        Assert.DoesNotContain(o.Node, World.Active.Battle()._所有资源塔);
        f.Host.Step();
        Assert.False(o.Node.Exists());
        Assert.False(toObstacle.Node.Exists());
        Assert.True(fromC.Node.Exists()); // another tower's route to it is left alone
    }
}
