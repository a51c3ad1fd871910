using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

public sealed class CaptureScenarioTests
{
    [Fact]
    public void Player_route_captures_a_neutral_tower_when_spawn_rate_and_leg_time_say()
    {
        var f = new BattleFixture();
        var player = f.Tower(1, -3, 0);
        var neutral = f.Tower(0, 3, 0);
        f.Tower(2, 0, 6); // a computer still plays, so the capture does not end the game
        f.Labelled(neutral);
        // The player draws the route: press on the own tower, drag onto the neutral one, release.
        f.Host.PressAtWorld(player.Node.Position);
        f.Host.DragToWorld(neutral.Node.Position, 10);
        f.Host.Release();
        Assert.Same(neutral.Node, player._luxian_List.Single().GetComponent<箭头>()!._pengDao_ta);

        // A level-1 player tower with one route spawns every 2 s (rate 1 fills the accumulator of 2). The neutral
        // tower holds 15 experience: the 15th soldier, spawned at 30 s, captures it one leg later (D² / speed),
        // a little earlier since arrival counts from the touch of the colliders.
        var spawnEvery = 2f / player.刷兵速度();
        var d = Vector3.Distance(player.Node.Position, neutral.Node.Position);
        var leg = d * d / BattleValues.SoldierSpeed;
        var predicted = 15 * spawnEvery + leg;

        var start = f.World.Time.Time;
        Assert.True(f.Host.RunUntil(() => neutral._阵营 == 1, predicted + 1f));
        var took = f.World.Time.Time - start;
        Assert.InRange(took, predicted - 0.6, predicted + 1);

        Assert.Equal(1, neutral._level);
        Assert.Equal(15, neutral._level_xu_数量);
        Assert.DoesNotContain(neutral.Node, World.Active.Battle()._中立塔列表);
        Assert.Contains("<color=#94FFB1>", f.Label(neutral));
        Assert.Equal(15, World.Active.Battle()._对塔造成伤害);
        Assert.Equal(new Color(0, 1, 0, 1), neutral.GetComponent<SpriteRenderer>()!.Color);
    }
}
