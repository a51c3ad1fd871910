/*
 * Checks that the world's lists of drawn sprites, lights and particle systems stay equal to what a
 * full walk of the scene finds. One test makes hundreds of random changes to a scene and calls
 * AssertSameAsWalk after every round, so a list that drifts fails in the round that caused it.
 * Walked is the slow reference answer, w.Drawn the lists under test.
 */
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

public class DrawnComponentsTests
{
    // What a walk of the whole scene finds drawn: every enabled component of its kind on an active node.
    static HashSet<T> Walked<T>(World w) where T : Component
    {
        var found = new HashSet<T>();
        void Walk(Node n)
        {
            // An inactive node hides its whole subtree, so the walk stops here. A node only marked
            // for destruction is still walked, as it counts until it is really destroyed.
            if (!n.ActiveSelf || n.IsDestroyed) return;
            foreach (var c in n.Components)
                if (c is T t && t.IsActiveAndEnabled) found.Add(t);
            foreach (var child in n.Children) Walk(child);
        }
        foreach (var r in w.Roots) Walk(r);
        return found;
    }

    static void AssertSameAsWalk(World w)
    {
        Assert.Equal(Walked<SpriteRenderer>(w), w.Drawn.Sprites.ToHashSet());
        Assert.Equal(Walked<Light2D>(w), w.Drawn.Lights.ToHashSet());
        Assert.Equal(Walked<ParticleSystem>(w), w.Drawn.Particles.ToHashSet());
        // Sets swallow duplicates, so comparing counts is what catches a sprite listed twice.
        Assert.Equal(w.Drawn.Sprites.Count, w.Drawn.Sprites.Distinct().Count());
    }

    [Fact]
    public void The_lists_follow_what_is_made_switched_off_moved_and_destroyed_as_a_walk_of_the_scene_finds_it()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        // The fixed seed repeats the same sequence of changes on each run with the same runtime,
        // so a failure can be replayed.
        var random = new Random(7);
        var nodes = new List<Node>();
        var parts = new List<Component>();
        for (var round = 0; round < 400; round++)
        {
            // Nodes waiting for destruction are left out, so no change below starts from one.
            var live = nodes.Where(n => !n.IsDestroyed && !n.IsDestroying).ToList();
            var pick = live.Count == 0 ? null : live[random.Next(live.Count)];
            // Two of the eight numbers make a node, against one that destroys a node. A number
            // whose guard fails changes nothing in that round.
            switch (random.Next(8))
            {
                case 0 or 1:
                    var n = w.CreateNode($"n{round}", random.Next(3) == 0 ? null : pick);
                    nodes.Add(n);
                    parts.Add(random.Next(3) switch
                    {
                        0 => n.AddComponent<SpriteRenderer>(),
                        1 => n.AddComponent<Light2D>(),
                        _ => n.AddComponent<ParticleSystem>(),
                    });
                    break;
                case 2 when pick is not null: pick.SetActive(!pick.ActiveSelf); break;
                case 3 when parts.Count > 0:
                    // Destroyed parts are not taken out of the list, so switching and destroying
                    // also hit components that are already gone.
                    var part = parts[random.Next(parts.Count)];
                    part.Enabled = !part.Enabled;
                    break;
                case 4 when pick is not null: w.Destroy(pick); break;
                case 5 when pick is not null && live.Count > 1:
                    var to = live[random.Next(live.Count)];
                    // Never below itself.
                    var under = false;
                    // Climbs from the new parent to the root; meeting the picked node on the way,
                    // itself included, would make a cycle.
                    for (var p = to; p is not null; p = p.Parent) under |= p == pick;
                    if (!under) pick.SetParent(to);
                    break;
                case 6 when parts.Count > 0: w.Destroy(parts[random.Next(parts.Count)]); break;
                case 7: host.Step(); break;
            }
            AssertSameAsWalk(w);
        }
        host.Step();
        AssertSameAsWalk(w);
        w.Clear();
        Assert.Empty(w.Drawn.Sprites);
        Assert.Empty(w.Drawn.Lights);
        Assert.Empty(w.Drawn.Particles);
    }
}
