/*
 * Compares two ways of answering physics queries on random scenes: the public Physics2D calls,
 * which may read the grid, and the Scan methods of PhysicsQueries, which serve as the reference.
 * Scene builds and alters the colliders, CompareAt asks both sides the same questions and collects
 * differences as text, and the theory alternates probes, changes and fixed steps. A last test
 * places colliders by hand to check that changes made after a step are seen at once.
 */
using System.Numerics;

namespace Trelvik.Engine.Tests;

/// <summary>
/// The ray cast, overlap and pick queries read the broadphase grid; on random scenes, before and after fixed steps
/// and while the scene changes under them, they answer exactly what the walk over every collider answers: the same
/// colliders in the same order, the same hit point and distance.
/// </summary>
public class GridQueryTests
{
    sealed class Scene
    {
        public readonly HeadlessHost Host = new(0.02f);
        /// <summary>
        /// Scene building, changes and probes all draw from this one seeded generator, so a seed
        /// repeats a whole run. Adding, removing or reordering a single draw gives a different
        /// scene and different probes from there on.
        /// </summary>
        public readonly Random Rng;
        public readonly List<Node> Nodes = new();
        public readonly List<Node> Parents = new();
        public readonly Node UiRoot;

        public World World => Host.World;
        public Physics2D Physics => World.Physics;

        public Scene(int seed, int colliders)
        {
            Rng = new Random(seed);
            // Parents are turned and unevenly scaled, so colliders placed under them are tested
            // through a combined transform and not just their own.
            for (var i = 0; i < 3; i++)
            {
                var p = World.CreateNode("parent" + i, new Vector3(F(-3, 3), F(-3, 3), 0));
                p.LocalRotation = F(-180, 180);
                p.LocalScale = new Vector3(F(0.5f, 2), F(0.5f, 2), 1);
                Parents.Add(p);
            }
            UiRoot = World.CreateNode("ui");
            UiRoot.AddComponent<RectTransform>();
            for (var i = 0; i < colliders; i++) Add();
        }

        public float F(float a, float b) => a + (float)Rng.NextDouble() * (b - a);

        public Node Add()
        {
            var under = Rng.Next(10);
            // Three in ten nodes go under a parent and about one in forty under the UI root, whose
            // RectTransform sets it apart from the world nodes. The extra draw happens only when
            // under is 3.
            Node? parent = under < 3 ? Parents[under] : under == 3 && Rng.Next(4) == 0 ? UiRoot : null;
            var n = World.CreateNode("c" + Nodes.Count, new Vector3(F(-12, 12), F(-7, 7), F(-2, 2)), parent);
            n.Layer = Rng.Next(4);
            n.LocalRotation = F(-180, 180);
            if (Rng.Next(5) == 0) n.LocalScale = new Vector3(F(0.2f, 3), F(0.2f, 3), 1);
            Collider c;
            if (Rng.Next(2) == 0)
            {
                var circle = n.AddComponent<CircleCollider>();
                // One circle in twenty gets a radius of zero or below, and about one in eight of
                // the rest may reach 4. Both ways of answering must agree on these odd sizes too.
                circle.Radius = Rng.Next(20) == 0 ? F(-0.5f, 0) : F(0.02f, Rng.Next(8) == 0 ? 4 : 0.6f);
                c = circle;
            }
            else
            {
                var box = n.AddComponent<BoxCollider>();
                box.Size = new Vector2(F(0.05f, Rng.Next(8) == 0 ? 9 : 1.5f), F(0.05f, 1.5f));
                c = box;
            }
            if (Rng.Next(4) == 0) c.Offset = new Vector2(F(-0.5f, 0.5f), F(-0.5f, 0.5f));
            c.Pickable = Rng.Next(6) != 0;
            c.PickPriority = Rng.Next(3);
            c.ContactGroup = Rng.Next(3);
            // A rare position that is not a number: it has no place in a grid, yet grid and walk
            // must still give the same answer.
            if (Rng.Next(40) == 0) n.LocalPosition = new Vector3(float.NaN, 1, 0);
            Nodes.Add(n);
            return n;
        }

        /// <summary>One random change of the kind a battle makes between queries.</summary>
        public void Change()
        {
            // Destroyed nodes stay in Nodes, so they are filtered out here, as are those only
            // marked for destruction. At least one node must remain to pick from.
            var alive = Nodes.Where(n => !n.IsDestroyed && !n.IsDestroying).ToList();
            var n = alive[Rng.Next(alive.Count)];
            switch (Rng.Next(11))
            {
                case 0: n.Position = new Vector3(F(-12, 12), F(-7, 7), n.Position.Z); break;
                case 1: n.LocalRotation += F(-90, 90); break;
                case 2: n.LocalScale = new Vector3(F(0.3f, 2), F(0.3f, 2), 1); break;
                // Moves the colliders below the parent without touching their own nodes, so a
                // change must be noticed through the hierarchy.
                case 3: Parents[Rng.Next(Parents.Count)].LocalPosition += new Vector3(F(-1, 1), F(-1, 1), 0); break;
                case 4: n.SetParent(Rng.Next(2) == 0 ? null : Parents[Rng.Next(Parents.Count)]); break;
                case 5: n.SetActive(!n.ActiveSelf); break;
                case 6: World.Destroy(n); break;
                case 7: Add(); break;
                case 8:
                    if (n.GetComponent<CircleCollider>() is { } circle) circle.Radius = F(0.05f, 1.5f);
                    else n.GetComponent<BoxCollider>()!.Size = new Vector2(F(0.1f, 3), F(0.1f, 3));
                    break;
                case 9: n.GetComponent<Collider>()!.Offset = new Vector2(F(-1, 1), F(-1, 1)); break;
                default: n.Layer = Rng.Next(4); break;
            }
        }
    }

    static string Name(Collider? c) => c is null ? "-" : c.Node.Name;

    /// <summary>Every kind of query at one random probe, answered both ways; a difference is named.</summary>
    static void CompareAt(Scene s, List<string> differences)
    {
        var q = s.Physics.Queries;
        var p = new Vector2(s.F(-13, 13), s.F(-8, 8));
        // Add uses layers 0 to 3, so a mask from 1 to 15 covers every non-empty choice of them.
        var mask = s.Rng.Next(3) == 0 ? Layers.All : s.Rng.Next(1, 16);

        var radius = s.Rng.Next(10) == 0 ? 0 : s.F(0.01f, s.Rng.Next(4) == 0 ? 6 : 1.5f);
        // One to five places, often fewer than the hits, so both sides must also agree on which
        // colliders fill a short buffer.
        var buffer = new Collider[s.Rng.Next(1, 6)];
        var all = new Collider[512];
        var viaGrid = s.Physics.OverlapCircle(p, radius, mask, buffer);
        // The names are copied out at once because the scan below writes into the same buffer.
        var gridFound = buffer.Take(viaGrid).Select(Name).ToList();
        var scanned = q.ScanOverlapCircle(p, radius, mask, buffer);
        Check("overlap", gridFound, buffer.Take(scanned).Select(Name).ToList());
        var gridAll = s.Physics.OverlapCircleAll(p, radius, mask).Select(Name).ToList();
        Check("overlap all", gridAll, q.ScanOverlapCircleAll(p, radius, mask).Select(Name).ToList());
        // This buffer must be larger than the number of hits, since a list cut short could not
        // equal the one from OverlapCircleAll.
        var n = s.Physics.OverlapCircle(p, radius, mask, all);
        Check("overlap buffer", all.Take(n).Select(Name).ToList(), gridAll);

        Check("pick", [Name(s.Physics.PickWorld(p, mask))], [Name(q.ScanPickWorld(p, mask))]);

        var dir = new Vector2(s.F(-1, 1), s.F(-1, 1));
        // One ray in eight is exactly horizontal, which covers a direction with a zero component.
        if (s.Rng.Next(8) == 0) dir = new Vector2(s.F(-1, 1), 0);
        var distance = s.F(0, s.Rng.Next(3) == 0 ? 40 : 6);
        var a = s.Physics.Raycast(p, dir, distance, mask, out var ha);
        var b = q.ScanRaycast(p, dir, distance, mask, out var hb);
        // Distances are compared as round-trip text, so even a difference in the last bit is
        // reported. On a miss the out values must match as well.
        Check("ray", [a.ToString(), Name(ha.Collider), ha.Point.ToString(), ha.Distance.ToString("R")],
            [b.ToString(), Name(hb.Collider), hb.Point.ToString(), hb.Distance.ToString("R")]);

        void Check(string what, List<string> grid, List<string> scan)
        {
            // Order counts, not just membership. Differences are gathered instead of asserted, so
            // a failure can show several of them together with their probe.
            if (!grid.SequenceEqual(scan))
                differences.Add($"{what} at {p} r={radius} mask={mask}: grid [{string.Join(",", grid)}] scan [{string.Join(",", scan)}]");
        }
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 80)]
    [InlineData(3, 200)]
    [InlineData(4, 600)]
    [InlineData(5, 10)]
    public void Queries_through_the_grid_answer_as_the_walk_over_every_collider(int seed, int colliders)
    {
        var s = new Scene(seed, colliders);
        var differences = new List<string>();
        var grid = s.Physics.Queries;
        var before = grid.GridAnswers;

        s.Host.Step(); // the fixed step lays the grid
        for (var round = 0; round < 40; round++)
        {
            for (var i = 0; i < 15; i++) CompareAt(s, differences);
            // Changes between queries: the first query after one walks everything, the next lays the grid again.
            for (var i = s.Rng.Next(4); i > 0; i--)
            {
                s.Change();
                CompareAt(s, differences);
            }
            if (round % 3 == 0) s.Host.Step();
        }

        Assert.True(differences.Count == 0, string.Join("\n", differences.Take(10)));
        // Agreement would mean little if the grid were never read. The 15 probes a round make five
        // public queries each, 3000 over 40 rounds before counting those after changes, and more
        // than 1000 must come from the grid. Scenes below SmallScene are excused from this.
        if (colliders >= PhysicsQueries.SmallScene)
            Assert.True(grid.GridAnswers - before > 1000, $"only {grid.GridAnswers - before} queries read the grid");
    }

    [Fact]
    public void A_query_finds_what_moved_was_enabled_or_grew_since_the_last_step()
    {
        var s = new Scene(9, 60);
        s.Host.Step();
        var probe = new Vector2(20, 20); // outside everything the step saw
        var mover = s.Nodes[0];
        var c = mover.GetComponent<Collider>()!;
        // The random scene may have made this collider unpickable or given it another layer, so
        // both are set before it is used.
        c.Pickable = true;
        mover.Layer = 0;

        mover.Position = new Vector3(probe, 0);
        // No step has run since the move, so an answer taken from the old grid would miss the
        // collider here.
        Assert.Same(c, s.Physics.PickWorld(probe));
        Assert.Same(c, s.Physics.PickWorld(probe)); // the second query lays the grid again

        s.Host.Step();
        var fresh = s.World.CreateNode("fresh", new Vector3(-20, -20, 0)).AddComponent<CircleCollider>();
        Assert.Same(fresh, s.Physics.PickWorld(new Vector2(-20, -20)));

        var parent = s.Parents[0];
        var child = s.World.CreateNode("child", parent.Position, parent).AddComponent<CircleCollider>();
        s.Host.Step();
        // Only the parent moves. The child was created at the parent's position, so it is expected
        // at the parent's new place.
        parent.Position = new Vector3(-25, 25, 0);
        Assert.Same(child, s.Physics.PickWorld(new Vector2(-25, 25)));

        s.Host.Step();
        // From (-20, -20) to (5, -5) is about 29.2, so only the grown radius of 30 reaches the
        // query point, far from where the circle was at the step.
        fresh.Radius = 30;
        Assert.Contains(fresh, s.Physics.OverlapCircleAll(new Vector2(5, -5), 0.1f));
    }
}
