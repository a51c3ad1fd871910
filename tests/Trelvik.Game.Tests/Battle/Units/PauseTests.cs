/*
 * Brings soldiers, a tongue, a growing tower, a spawning route and a stopped tower's countdown
 * into motion, then sets the time scale to 0. The values are recorded at that moment and must be
 * unchanged after a long run. Setting the scale back to 1 shows that the freeze was the pause and
 * not a standstill.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

public sealed class PauseTests
{
    [Fact]
    public void Time_scale_0_freezes_soldiers_spawning_growth_countdowns_and_tongues()
    {
        var f = new BattleFixture();
        var grower = f.Tower(1, -8, 5);
        var a = f.Tower(1, -6, 0.3f);
        var b = f.Tower(0, 6, 0.3f);
        var route = f.Route(a, b)!;
        // Ten seconds, of which three pass before the pause, so the countdown label is still
        // running when it is frozen.
        Assert.True(a.停止刷兵(10));
        var o = f.Obstacle(0, 0);
        f.Run(3);
        route._isStar = true;
        route._refreshInterval = 1;
        var walker = f.Soldier(a, b.Node, new Vector3(-3, 0.3f, 0));
        walker.飞行的距离 = 3 * 12;
        var prey = f.Soldier(a, b.Node, new Vector3(-0.8f, 0.3f, 0));
        prey.飞行的距离 = 5.2f * 12;
        f.Host.Step();
        var tongue = o.zancun!;
        Assert.True(tongue.Exists());

        f.World.Time.TimeScale = 0;
        var pos = walker.Node.Position;
        var tongueScale = tongue.LocalScale;
        var label = a._text_信息显示linshi!.Text;
        var exp = grower._level_xu_数量;
        var spawned = World.Active.Battle()._生成小兵数量;
        var accumulated = route._refreshInterval;
        f.Run(30);
        Assert.Equal(pos, walker.Node.Position);
        Assert.Equal(tongueScale, tongue.LocalScale);
        Assert.Equal(label, a._text_信息显示linshi!.Text);
        Assert.Equal(exp, grower._level_xu_数量);
        Assert.Equal(spawned, World.Active.Battle()._生成小兵数量);
        Assert.Equal(accumulated, route._refreshInterval);

        f.World.Time.TimeScale = 1;
        // Longer than the second a tongue takes to shrink, so it must be gone.
        f.Run(1.2f);
        Assert.NotEqual(pos, walker.Node.Position);
        Assert.False(tongue.Exists());
        Assert.NotEqual(label, a._text_信息显示linshi!.Text);
    }
}
