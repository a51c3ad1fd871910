/*
 * Builds small scenes in a headless world and checks contact reports, ray casts, overlap queries
 * and picks against results worked out from the geometry. The static helpers make a node with one
 * collider, and a test adds a Contacts component wherever it wants to see the reports. Contacts
 * come out of the host's steps, so a test places or moves its nodes, steps, and only then reads
 * what the component gathered. Ray casts, overlap queries and screen picks are asked straight
 * after the scene is built, with no step before them. The second class applies the same scheme to
 * far-off, NaN and very unequal colliders.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>Contacts, ray casts, overlap queries and pointer picks.</summary>
public class PhysicsTests
{
    sealed class Contacts : Component
    {
        /// <summary>
        /// One entry per call, repeats included, so a contact reported twice shows up as a
        /// duplicate instead of vanishing as it would in a set.
        /// </summary>
        public readonly List<Node> With = new();
        protected internal override void OnContactEnter(Collider other) => With.Add(other.Node);
    }

    /// <summary>
    /// With the default radius of 0.5, two circles overlap when their centres are less than 1
    /// apart; the positions in the tests rest on that.
    /// </summary>
    static Node Circle(World w, string name, Vector2 at, float radius = 0.5f, int layer = 0)
    {
        var n = w.CreateNode(name, new Vector3(at, 0));
        n.Layer = layer;
        n.AddComponent<CircleCollider>().Radius = radius;
        return n;
    }

    /// <summary>
    /// The rotation is in degrees and belongs to the node, while the size belongs to the collider,
    /// so a turned box is a matching pair of the two.
    /// </summary>
    static Node Box(World w, string name, Vector2 at, Vector2 size, float rotation = 0, int layer = 0)
    {
        var n = w.CreateNode(name, new Vector3(at, 0));
        n.Layer = layer;
        n.Rotation = rotation;
        n.AddComponent<BoxCollider>().Size = size;
        return n;
    }

    [Fact]
    public void Contact_enter_comes_once_per_overlap_to_both_sides()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        var a = Circle(w, "a", new Vector2(-3, 0));
        var b = Circle(w, "b", new Vector2(3, 0));
        var ca = a.AddComponent<Contacts>();
        var cb = b.AddComponent<Contacts>();
        host.Step(3);
        Assert.Empty(ca.With);

        // The centres are now 0.8 apart, less than the radii's sum of 1, so one step reports the
        // contact to both sides.
        a.Position = new Vector3(2.2f, 0, 0);
        host.Step();
        Assert.Equal(new[] { b }, ca.With);
        Assert.Equal(new[] { a }, cb.With);
        // Ten more steps of the same overlap must add nothing: enter marks the start of a contact,
        // not its presence.
        host.Step(10);
        Assert.Single(ca.With);

        // The step apart ends the first contact. Without it the move to (3.5, 0.5), about 0.71
        // from b, would only continue the old overlap and no second enter would come.
        a.Position = new Vector3(-3, 0, 0);
        host.Step();
        a.Position = new Vector3(3.5f, 0.5f, 0);
        host.Step();
        Assert.Equal(new[] { b, b }, ca.With);
        Assert.Equal(new[] { a, a }, cb.With);
    }

    [Fact]
    public void Touching_is_not_overlapping()
    {
        var host = new HeadlessHost(0.02f);
        var a = Circle(host.World, "a", Vector2.Zero).AddComponent<Contacts>();
        // The centre distance of 1 equals the sum of the radii, so the overlap test has to be
        // strict.
        Circle(host.World, "b", new Vector2(1, 0));
        host.Step(2);
        Assert.Empty(a.With);
    }

    [Fact]
    public void Only_layer_pairs_that_collide_report_contacts()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        const int soldiers = 20, towers = 21;
        w.Physics.SetLayerCollision(soldiers, soldiers, false);
        Assert.False(w.Physics.GetLayerCollision(soldiers, soldiers));
        Assert.True(w.Physics.GetLayerCollision(soldiers, towers));
        // All three circles overlap: s1 and s2 are 0.3 apart, t is 0.3 from s1 and about 0.42 from
        // s2. Only the layer table can therefore keep the soldiers from reporting each other.
        var s1 = Circle(w, "s1", Vector2.Zero, layer: soldiers).AddComponent<Contacts>();
        var s2 = Circle(w, "s2", new Vector2(0.3f, 0), layer: soldiers).AddComponent<Contacts>();
        var t = Circle(w, "t", new Vector2(0, 0.3f), layer: towers).AddComponent<Contacts>();
        host.Step();
        Assert.Equal(new[] { t.Node }, s1.With);
        Assert.Equal(new[] { t.Node }, s2.With);
        Assert.Equal(2, t.With.Count);
    }

    [Fact]
    public void Colliders_of_one_node_never_touch_each_other_and_boxes_turn_with_their_node()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        var n = Circle(w, "n", Vector2.Zero);
        n.AddComponent<BoxCollider>();
        var probe = n.AddComponent<Contacts>();
        // A long thin box turned by 90 degrees reaches up, not sideways.
        var bar = Box(w, "bar", new Vector2(0, 3), new Vector2(6, 0.2f), rotation: 90);
        // Unturned, the bar would span x from -3 to 3 and hit this circle. Turned, it spans x from
        // -0.1 to 0.1 and y from 0 to 6, which misses the circle and reaches the node at the
        // origin.
        var side = Circle(w, "side", new Vector2(2.5f, 3), 0.3f).AddComponent<Contacts>();
        host.Step();
        // One report per pair of colliders: the circle and the box of the node each meet the bar, never each other.
        Assert.Equal(new[] { bar, bar }, probe.With);
        Assert.Empty(side.With);
    }

    [Fact]
    public void Contacts_stay_right_with_many_bodies_spread_over_many_cells()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        // The fixed seed makes the layout repeatable, so a failure can be replayed.
        var rng = new Random(4);
        var nodes = new List<(Node N, Contacts C)>();
        for (var i = 0; i < 400; i++)
        {
            var n = Circle(w, "s" + i, new Vector2((float)rng.NextDouble() * 20 - 10, (float)rng.NextDouble() * 12 - 6), 0.05f + (float)rng.NextDouble() * 0.6f);
            nodes.Add((n, n.AddComponent<Contacts>()));
        }
        host.Step();
        // The expected number comes from testing all 79,800 pairs directly with
        // WorldShape.Overlap, which leaves out whatever the world does to narrow down its
        // candidates.
        var expected = 0;
        for (var i = 0; i < nodes.Count; i++)
            for (var j = i + 1; j < nodes.Count; j++)
            {
                var a = nodes[i].N.GetComponent<CircleCollider>()!.GetWorldShape();
                var b = nodes[j].N.GetComponent<CircleCollider>()!.GetWorldShape();
                if (WorldShape.Overlap(a, b)) expected++;
            }
        // Guards against an empty success: with hardly any overlaps the comparison below would
        // prove little.
        Assert.True(expected > 50);
        Assert.Equal(expected * 2, nodes.Sum(n => n.C.With.Count));
        // The total alone could hide one contact missed and another reported twice, so each body's
        // partners must also be distinct.
        Assert.All(nodes, n => Assert.Equal(n.C.With.Count, n.C.With.Distinct().Count()));
    }

    [Fact]
    public void A_ray_skips_the_collider_around_its_origin_and_keeps_to_its_length_and_layers()
    {
        var w = new HeadlessHost().World;
        const int towers = 22;
        Circle(w, "start", Vector2.Zero, 1f, towers);
        var near = Circle(w, "near", new Vector2(4, 0), 0.5f, towers);
        Circle(w, "far", new Vector2(8, 0), 0.5f, towers);
        var wall = Box(w, "wall", new Vector2(6, 0), new Vector2(0.5f, 4));
        // The mask has one bit per layer. The wall is on layer 0 and is thus invisible to the rays
        // that use this mask.
        var mask = 1 << towers;

        Assert.True(w.Physics.Raycast(Vector2.Zero, new Vector2(1, 0), 20, mask, out var hit));
        Assert.Same(near, hit.Node);
        // The near circle's edge is at 4 - 0.5 = 3.5. The circle of radius 1 around the origin is
        // on the same layer, yet gives no hit.
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.Equal(new Vector2(3.5f, 0), hit.Point);

        // A length of 3.4 ends just short of the edge at 3.5.
        Assert.False(w.Physics.Raycast(Vector2.Zero, new Vector2(1, 0), 3.4f, mask, out _));
        Assert.False(w.Physics.Raycast(Vector2.Zero, new Vector2(0, 1), 20, mask, out _));
        // A zero direction is accepted and counts as a miss.
        Assert.False(w.Physics.Raycast(Vector2.Zero, Vector2.Zero, 20, mask, out _));

        // The direction has length 3, but the distance is still in world units: the wall's face is
        // at 6 - 0.25 = 5.75, which is 0.75 from the origin of the ray.
        Assert.True(w.Physics.Raycast(new Vector2(5, 0), new Vector2(3, 0), 20, Layers.All, out hit));
        Assert.Same(wall, hit.Node);
        Assert.Equal(0.75f, hit.Distance, 4);
    }

    [Fact]
    public void Overlap_queries_fill_the_callers_buffer_by_layer()
    {
        var w = new HeadlessHost().World;
        const int soldiers = 23;
        var a = Circle(w, "a", Vector2.Zero, 0.2f, soldiers);
        var b = Circle(w, "b", new Vector2(1.5f, 0), 0.2f, soldiers);
        Circle(w, "c", new Vector2(1.0f, 0), 0.2f);
        Circle(w, "far", new Vector2(5, 0), 0.2f, soldiers);
        var buffer = new Collider[8];
        var n = w.Physics.OverlapCircle(Vector2.Zero, 1.5f, 1 << soldiers, buffer);
        // Only the first n slots are filled. Sorting by name keeps the test independent of the
        // order in which colliders are found.
        Assert.Equal(new[] { a, b }, buffer.Take(n).Select(c => c.Node).OrderBy(x => x.Name));
        Assert.Equal(3, w.Physics.OverlapCircleAll(Vector2.Zero, 1.5f).Count);
        // Three colliders overlap, but the count stops at the buffer's length, so a full buffer
        // may mean that more were there.
        Assert.Equal(1, w.Physics.OverlapCircle(Vector2.Zero, 1.5f, Layers.All, new Collider[1]));
    }

    [Fact]
    public void A_pick_finds_the_collider_under_a_screen_point()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var low = Circle(w, "low", new Vector2(2, 1), 1f);
        var high = Circle(w, "high", new Vector2(2.5f, 1), 1f);
        high.GetComponent<CircleCollider>()!.PickPriority = 1;
        var ignored = Circle(w, "ignored", new Vector2(-3, 0), 1f, layer: 2);
        // The point x = 2.2 lies in both circles, so the higher PickPriority decides. At x = 1.2
        // it is 1.3 from high's centre and only low is left.
        Assert.Same(high, w.Physics.PickScreen(host.ToScreen(new Vector3(2.2f, 1, 0)))!.Node);
        Assert.Same(low, w.Physics.PickScreen(host.ToScreen(new Vector3(1.2f, 1, 0)))!.Node);
        Assert.Null(w.Physics.PickScreen(host.ToScreen(new Vector3(-3, 0, 0))));
        Assert.Null(w.Physics.PickScreen(host.ToScreen(new Vector3(0, -5, 0))));
        Assert.NotNull(ignored);
    }

    [Fact]
    public void A_deactivated_or_destroyed_collider_is_out_of_physics()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        var a = Circle(w, "a", Vector2.Zero);
        var probe = Circle(w, "probe", new Vector2(5, 0)).AddComponent<Contacts>();
        a.SetActive(false);
        probe.Node.Position = new Vector3(0.2f, 0, 0);
        host.Step();
        Assert.Empty(probe.With);
        // The point x = -0.4 lies inside a alone, as the probe covers -0.3 to 0.7, so a hit here
        // could only be the inactive collider.
        Assert.Null(w.Physics.PickWorld(new Vector2(-0.4f, 0)));
        a.SetActive(true);
        host.Step();
        // Coming back to life inside another collider counts as a new contact, though neither node
        // moved.
        Assert.Equal(new[] { a }, probe.With);
        w.Destroy(a);
        host.Step();
        Assert.Equal(1, w.Physics.ColliderCount);
    }
}

public class BroadphaseEdgeTests
{
    sealed class Contacts : Component
    {
        public int Count;
        protected internal override void OnContactEnter(Collider other) => Count++;
    }

    static Contacts Circle(World w, float x, float y, float r = 0.5f)
    {
        var n = w.CreateNode("c", new Vector3(x, y, 0));
        n.AddComponent<CircleCollider>().Radius = r;
        return n.AddComponent<Contacts>();
    }

    [Fact]
    public void Bodies_far_apart_and_at_extreme_coordinates_still_meet_their_neighbours()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        // Floats near 1e6 are 0.0625 apart, so the offset of 0.5 is still exact and the pair truly
        // overlaps.
        var a = Circle(w, 1e6f, 0);
        var b = Circle(w, 1e6f + 0.5f, 0);
        var c = Circle(w, -1e6f, 3);
        var d = Circle(w, -1e6f, 3.5f);
        // Both values are finite, but the distance between e and f, 6e38, exceeds the float range
        // of about 3.4e38 and would become infinity.
        var e = Circle(w, 3e38f, 0);
        var f = Circle(w, -3e38f, 0);
        host.Step();
        Assert.Equal(new[] { 1, 1, 1, 1, 0, 0 }, new[] { a.Count, b.Count, c.Count, d.Count, e.Count, f.Count });
    }

    [Fact]
    public void A_collider_at_a_position_that_is_not_a_number_meets_nothing_and_breaks_nothing()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        // Comparisons with NaN are false, so this body has no usable place or order; the two sound
        // bodies must still find each other beside it.
        var bad = Circle(w, float.NaN, 0);
        var a = Circle(w, 0, 0);
        var b = Circle(w, 0.5f, 0);
        host.Step();
        Assert.Equal(0, bad.Count);
        Assert.Equal(1, a.Count);
        Assert.Equal(1, b.Count);
        Assert.Empty(w.Exceptions);
    }

    [Fact]
    public void A_large_box_meets_every_small_body_on_it_once()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        var ground = w.CreateNode("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector2(40, 20);
        var hits = ground.AddComponent<Contacts>();
        var small = new List<Contacts>();
        // The centres run from x = -15 to 14.4 and y = -3 to 3, all on the 40 by 20 box.
        // Neighbours are 0.6 apart in x with a diameter of 0.2, so they never touch and each
        // counts the ground alone.
        for (var i = 0; i < 50; i++) small.Add(Circle(w, -15 + i * 0.6f, (i % 7) - 3, 0.1f));
        host.Step(3);
        Assert.Equal(50, hits.Count);
        Assert.All(small, s => Assert.Equal(1, s.Count));
    }
}
