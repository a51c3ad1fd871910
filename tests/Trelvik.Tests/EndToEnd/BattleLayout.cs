using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Tests.EndToEnd;

/// <summary>
/// Where a seeded random start puts its towers, worked out by building the same battle headless: the window
/// seeds the generator and builds the scene the same way, so the two agree without the game telling the test.
/// </summary>
public sealed class BattleLayout
{
    public sealed record Tower(Vector2 Screen, int Faction, (Vector2 Min, Vector2 Size) Label);

    public List<Tower> Towers { get; } = new();
    public List<Vector2> Obstacles { get; } = new();

    public static BattleLayout Of(int seed)
    {
        GameRandom.Seed(seed);
        var session = new GameSession(new SceneOptions { StartRandomBattle = true });
        var layout = new BattleLayout();
        var camera = session.World.Camera;
        foreach (var n in session.World.FindAllWithTag("ta"))
        {
            var t = n.GetComponent<塔>()!;
            var s = camera.WorldToScreen(n.Position);
            var label = t._text_bao?.Node.Rect?.ScreenRect ?? (new Vector2(s.X, s.Y), Vector2.Zero);
            layout.Towers.Add(new Tower(new Vector2(s.X, s.Y), t._阵营, label));
        }
        foreach (var n in session.World.FindAllWithTag("ZhangAiWu"))
        {
            var s = camera.WorldToScreen(n.Position);
            layout.Obstacles.Add(new Vector2(s.X, s.Y));
        }
        return layout;
    }

    public Tower Player => Towers.First(t => t.Faction == 1);

    /// <summary>The nearest other tower whose straight way from <paramref name="from"/> passes clear of every other tower and obstacle.</summary>
    public Tower NearestClearNeighbour(Tower from, float clearance = 110)
    {
        return Towers.Where(t => t != from)
            .OrderBy(t => Vector2.Distance(t.Screen, from.Screen))
            .First(t => Clear(from.Screen, t.Screen, clearance, t));
    }

    bool Clear(Vector2 a, Vector2 b, float clearance, Tower target)
    {
        foreach (var o in Obstacles)
            if (DistanceToSegment(o, a, b) < clearance * 1.5f) return false;
        foreach (var t in Towers)
            if (t.Screen != a && t != target && DistanceToSegment(t.Screen, a, b) < clearance) return false;
        return true;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
