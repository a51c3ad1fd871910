using System.Diagnostics;
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Bench;

/// <summary>
/// A battle-like field: 30 level-4 towers of two factions in a 6 × 5 grid, each with routes to its right and upper
/// neighbours (49 routes, spawning as in play), and a crowd of soldiers spread along the routes. Each frame is one
/// fixed step (movement, contacts, arrivals) plus the per-frame work of routes and towers.
/// </summary>
public static class BattleBench
{
    /// <summary>Leg time of the crowd in seconds: slow enough that it stays in flight while we measure, while still
    /// arriving at a steady N / 60 soldiers a second.</summary>
    const float CrowdLegSeconds = 60f;

    const int WarmupSteps = 50;
    const int MeasuredSteps = 100;
    const int Windows = 5;

    public static void Run(TextWriter output)
    {
        // A first, unreported field lets the runtime finish compiling the hot paths (tiered, profile-guided) before
        // anything is measured; otherwise the first size pays for it.
        Measure(2000);
        foreach (var n in new[] { 2000, 10000 })
        {
            var (ms, bytes) = Measure(n);
            output.WriteLine($"battle soldiers={n} step_ms={ms:0.000} alloc_bytes_per_step={bytes:0}");
        }
    }

    static (double ms, double bytes) Measure(int soldiers)
    {
        DebugLog.Echo = false;
        var world = new World(1234);
        world.Prefs.SetInt("新手教程", 1);
        var scene = SceneBuilder.Build(world);
        world.Frame(GameTime.FixedStep);
        scene.Background.SetActive(true);
        scene.Battlefield.SetActive(true);
        var field = scene.Battlefield;
        var towerTemplate = scene.Templates["塔"];
        var soldierTemplate = scene.Templates["小兵"];

        const int cols = 6, rows = 5;
        var towers = new 塔[cols * rows];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var node = world.Instantiate(towerTemplate, new Vector3(-11 + c * 4.4f, -6 + r * 3f, 0), 0, field);
                var t = node.GetComponent<塔>()!;
                t.阵营 = c < cols / 2 ? 1 : 2;
                world.Battle()._所有塔.Add(node);
                towers[r * cols + c] = t;
            }
        world.Frame(GameTime.FixedStep);
        foreach (var t in towers)
        {
            t._level = 4;
            t.Shezhidaxiao(4);
            // Foreign arrivals only dent these towers: the field stays as it is for the whole measurement.
            t._level_xu_数量 = 1_000_000;
        }

        var routes = new List<箭头>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var t = towers[r * cols + c];
                if (c + 1 < cols) routes.Add(Lay(t, towers[r * cols + c + 1]));
                if (r + 1 < rows) routes.Add(Lay(t, towers[(r + 1) * cols + c]));
            }

        for (var i = 0; i < soldiers; i++)
        {
            var route = routes[i % routes.Count];
            var a = route._shuiChuangjiande!;
            var b = route._pengDao_ta!;
            var d = Vector3.Distance(a.Position, b.Position);
            var f = world.Random.Range(0.05f, 0.95f);
            var node = world.Instantiate(soldierTemplate, Vector3.Lerp(a.Position, b.Position, f), 0, field);
            var s = node.GetComponent<小兵>()!;
            s._shengchengF = a;
            s._jingongF = b;
            s._speed = d * d / CrowdLegSeconds;
            s.飞行的距离 = f * d * d;
        }

        for (var i = 0; i < WarmupSteps; i++) world.Frame(GameTime.FixedStep);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The best of a few windows: the machine is shared, and the quietest window is the closest to the cost itself.
        var best = double.MaxValue;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var w = 0; w < Windows; w++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredSteps; i++) world.Frame(GameTime.FixedStep);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / MeasuredSteps);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Clear();
        return (best, allocated / (double)(MeasuredSteps * Windows));
    }

    static 箭头 Lay(塔 from, 塔 to)
    {
        from.GetComponent<塔_自己>()!.Create_路线(from.Node, to.Node);
        return from._luxian_List[^1].GetComponent<箭头>()!;
    }
}
