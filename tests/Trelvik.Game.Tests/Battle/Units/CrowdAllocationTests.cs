using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

/// <summary>
/// A crowded battle allocates next to nothing per fixed step: soldiers clash and die, arrive at own and foreign
/// towers, and towers spawn more, with the effects that go with it. Allocation counts do not depend on the machine's
/// speed, so this is a bound on bytes, not a timing.
/// </summary>
public class CrowdAllocationTests
{
    [Fact]
    public void A_fixed_step_with_two_thousand_soldiers_allocates_under_a_kilobyte()
    {
        var f = new BattleFixture();
        const int cols = 4, rows = 3;
        var towers = new 塔[cols * rows];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
                towers[r * cols + c] = f.Tower(c < cols / 2 ? 1 : 2, -9 + c * 6f, -5 + r * 5f, activate: false);
        f.Host.Step();
        foreach (var t in towers)
        {
            t._level = 4;
            t.Shezhidaxiao(4);
            // Foreign arrivals only dent the towers, so the field keeps its shape while it is measured.
            t._level_xu_数量 = 1_000_000;
        }
        var routes = new List<箭头>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var t = towers[r * cols + c];
                if (c + 1 < cols) routes.Add(f.Route(t, towers[r * cols + c + 1])!);
                if (r + 1 < rows) routes.Add(f.Route(t, towers[(r + 1) * cols + c])!);
            }
        for (var i = 0; i < 2000; i++)
        {
            var route = routes[i % routes.Count];
            var a = route._shuiChuangjiande!;
            var b = route._pengDao_ta!;
            var d = Vector3.Distance(a.Position, b.Position);
            var k = 0.05f + 0.9f * (i * 0.618034f % 1f);
            var s = f.Soldier(a.GetComponent<塔>()!, b, Vector3.Lerp(a.Position, b.Position, k));
            // Slow legs keep the crowd in flight, still arriving at a steady rate.
            s._speed = d * d / 20f;
            s.飞行的距离 = k * d * d;
        }

        // Warm up: pools and lists grow to the crowd's size once.
        for (var i = 0; i < 150; i++) f.World.Frame(GameTime.FixedStep);
        var hits = World.Active.Battle()._对塔造成伤害;
        const int steps = 200;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++) f.World.Frame(GameTime.FixedStep);
        var perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;

        // The measured window was busy: soldiers fell at foreign towers, leaving their stains, and the crowd is still
        // there.
        Assert.True(World.Active.Battle()._对塔造成伤害 > hits, "no soldier reached a foreign tower while measuring");
        Assert.Contains(f.World.FindAllWithTag("Untagged"), n => n.Name == "血渍(Clone)");
        Assert.InRange(f.SoldierCount(), 1000, 4000);
        Assert.True(perStep < 1024, $"{perStep:0} bytes per fixed step");
    }
}
