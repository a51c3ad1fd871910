/*
 * Runs a seeded random battle for a minute to catch failures that only show when many parts work
 * at once. Routes are issued as orders right after the first step, and the battle is then left to
 * itself.
 */
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

public sealed class RandomBattleSmokeTests
{
    [Fact]
    public void A_random_battle_with_routes_from_every_owned_tower_runs_a_minute_without_a_failure()
    {
        var world = new World(11);
        world.Prefs.SetInt("新手教程", 1);
        var host = new HeadlessHost(1f / 60f, world);
        SceneBuilder.Build(world, new SceneOptions { StartRandomBattle = true });
        // Lets an exception thrown during a step reach the test and fail it.
        world.RethrowExceptions = true;
        host.Step();

        // Every owned tower attacks its nearest foreign tower in sight, as a busy battle would.
        var towers = World.Active.Battle()._所有塔.Select(n => n.GetComponent<塔>()!).ToList();
        foreach (var t in towers.Where(t => t._阵营 != 0))
        {
            var target = towers.Where(o => o != t && o._阵营 != t._阵营)
                .OrderBy(o => System.Numerics.Vector3.Distance(o.Node.Position, t.Node.Position))
                .FirstOrDefault(o => t.发射射线查看路线上有没有碰撞体(t.Node.Position, 战场.Get_zuichangjuli(World.Active), o.Node));
            var battle = World.Active.Battle();
            if (target is not null) battle.Issue(new LayRoute(t._阵营, battle.IdOf(t.Node), battle.IdOf(target.Node)));
        }
        host.Run(60);

        Assert.True(World.Active.Battle()._生成小兵数量 > 0);
        // Growth or loss both count as change; Exists() comes first because a tower may be gone
        // after a minute.
        Assert.Contains(towers, t => t.Node.Exists() && (t._level > 1 || t._level_xu_数量 != 15));
    }
}
