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
    /// <param name="Covered">The label lies under a UI panel (it cannot be seen, nor the tower be reached).</param>
    public sealed record Tower(Vector2 Screen, int Faction, (Vector2 Min, Vector2 Size) Label, bool Covered);

    public List<Tower> Towers { get; } = new();
    public List<Vector2> Obstacles { get; } = new();

    World? _world;

    static IEnumerable<UiElement> Elements(World world)
    {
        foreach (var canvas in world.Ui.Canvases())
            foreach (var e in canvas.Node.GetComponentsInChildren<UiElement>())
                if (e.IsActiveAndEnabled) yield return e;
    }

    /// <summary>
    /// True when a menu's picture or text is drawn at the point (the tower labels aside): what lies there is hidden,
    /// or changes as the menu moves. Screen-filling frames that draw nothing themselves do not count.
    /// </summary>
    static bool CoveredByUi(World world, Vector2 p)
    {
        foreach (var e in Elements(world))
        {
            if (e.Node.Parent?.Name == "ta_xinxi" || e.Node.Rect is not { } r) continue;
            var draws = e switch
            {
                UiImage img => img.Color.A > 0.01f || img.Sprite is not null,
                UiText t => t.Text.Length > 0,
                _ => false,
            };
            if (!draws) continue;
            var (min, size) = r.ScreenRect;
            if (size.X * size.Y > 0.5f * Screen.Width * Screen.Height) continue;
            // A margin: outlines, shadows and motion reach a little past the rectangle.
            if (p.X >= min.X - 30 && p.Y >= min.Y - 30 && p.X <= min.X + size.X + 30 && p.Y <= min.Y + size.Y + 30) return true;
        }
        return false;
    }

    public static BattleLayout Of(int seed)
    {
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, seed: seed);
        var layout = new BattleLayout();
        var camera = session.World.Camera;
        foreach (var n in session.World.FindAllWithTag("ta"))
        {
            var t = n.GetComponent<塔>()!;
            var s = camera.WorldToScreen(n.Position);
            var label = t._text_bao?.Node.Rect?.ScreenRect ?? (new Vector2(s.X, s.Y), Vector2.Zero);
            var covered = CoveredByUi(session.World, label.Item1 + label.Item2 / 2) || CoveredByUi(session.World, new Vector2(s.X, s.Y));
            layout.Towers.Add(new Tower(new Vector2(s.X, s.Y), t._阵营, label, covered));
        }
        layout._world = session.World;
        foreach (var n in session.World.FindAllWithTag("ZhangAiWu"))
        {
            var s = camera.WorldToScreen(n.Position);
            layout.Obstacles.Add(new Vector2(s.X, s.Y));
        }
        return layout;
    }

    public Tower Player => Towers.First(t => t.Faction == 1);

    /// <summary>The nearest other tower whose straight way from <paramref name="from"/> passes clear of every other
    /// tower and obstacle, and with <paramref name="clearOfLabels"/> its middle of every label too.</summary>
    public Tower NearestClearNeighbour(Tower from, float clearance = 70, bool clearOfLabels = false)
    {
        var found = Towers.Where(t => t != from && !t.Covered)
            .OrderBy(t => Vector2.Distance(t.Screen, from.Screen))
            .FirstOrDefault(t => Clear(from.Screen, t.Screen, clearance, t, clearOfLabels));
        return found ?? throw new InvalidOperationException(
            $"No tower in clear sight of the one at {from.Screen}; towers {string.Join(" ", Towers.Select(t => t.Screen))}, obstacles {string.Join(" ", Obstacles)}.");
    }

    bool Clear(Vector2 a, Vector2 b, float clearance, Tower target, bool clearOfLabels)
    {
        foreach (var o in Obstacles)
            if (DistanceToSegment(o, a, b) < clearance * 1.2f) return false;
        for (var k = 0f; k <= 1; k += 0.05f)
            if (_world is not null && CoveredByUi(_world, Vector2.Lerp(a, b, k))) return false;
        foreach (var t in Towers)
            if (t.Screen != a && t != target && DistanceToSegment(t.Screen, a, b) < clearance) return false;
        // The middle of the way, where a test may look for the route, crosses no label: a label's numbers
        // change as its tower grows, which would read as the route still being drawn.
        for (var k = 0.25f; clearOfLabels && k <= 0.75f; k += 0.025f)
        {
            var p = Vector2.Lerp(a, b, k);
            foreach (var t in Towers)
                if (p.X >= t.Label.Min.X - 6 && p.X <= t.Label.Min.X + t.Label.Size.X + 6
                    && p.Y >= t.Label.Min.Y - 6 && p.Y <= t.Label.Min.Y + t.Label.Size.Y + 6) return false;
        }
        return true;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
