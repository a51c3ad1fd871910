using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

public class ContactGroupTests
{
    sealed class Contacts : Component
    {
        public readonly List<string> With = new();
        protected internal override void OnContactEnter(Collider other) => With.Add(other.Node.Name);
    }

    static (HeadlessHost host, Contacts[] probes) Crowd(params int[] groups)
    {
        var host = new HeadlessHost(0.02f);
        host.World.RethrowExceptions = true;
        var probes = new Contacts[groups.Length];
        for (var i = 0; i < groups.Length; i++)
        {
            // All overlap one another: small circles a hair apart.
            var n = host.World.CreateNode("c" + i, new Vector3(i * 0.01f, 0, 0));
            n.AddComponent<CircleCollider>().ContactGroup = groups[i];
            probes[i] = n.AddComponent<Contacts>();
        }
        host.Step();
        return (host, probes);
    }

    [Theory]
    [InlineData(new[] { 5, 5 }, 0)] // one group: never touch
    [InlineData(new[] { 5, 6 }, 1)] // two groups touch
    [InlineData(new[] { 0, 0 }, 1)] // ungrouped touch
    [InlineData(new[] { 5, 0 }, 1)] // ungrouped touches every group
    [InlineData(new[] { 5, 5, 5, 6, 0 }, 3 + 3 + 1)] // 3 pairs of 5 with 6 or 0 each, 6 with 0
    public void Colliders_of_one_group_never_touch_and_everything_else_does(int[] groups, int pairs)
    {
        var (_, probes) = Crowd(groups);
        Assert.Equal(pairs * 2, probes.Sum(p => p.With.Count));
        for (var i = 0; i < groups.Length; i++)
            foreach (var other in probes[i].With)
            {
                var j = int.Parse(other[1..]);
                Assert.False(groups[i] != 0 && groups[i] == groups[j]);
            }
    }

    [Fact]
    public void Interleaved_groups_in_one_cell_are_all_found_once()
    {
        // Registration order mixes the groups; the step orders them internally and must still find every pair.
        var (host, probes) = Crowd(1, 2, 1, 2, 0, 1, 2);
        Assert.Equal(3 * 3 + 6 + 0, probes.Sum(p => p.With.Count) / 2);
        host.Step();
        Assert.Equal(3 * 3 + 6, probes.Sum(p => p.With.Count) / 2); // no repeats while they stay overlapped
    }

    [Fact]
    public void World_transform_in_one_walk_matches_the_separate_properties()
    {
        var w = new World();
        var a = w.CreateNode("a", new Vector3(1, 2, 3));
        a.LocalRotation = 30;
        a.LocalScale = new Vector3(2, 3, 1);
        var b = w.CreateNode("b", a);
        b.LocalPosition = new Vector3(0.5f, -1, 0);
        b.LocalRotation = -75;
        b.LocalScale = new Vector3(0.5f, 0.25f, 2);
        var c = w.CreateNode("c", b);
        c.LocalPosition = new Vector3(3, 4, 1);

        c.GetWorldTransform(out var p, out var r, out var s);
        Assert.Equal(-45, r, 3);
        Assert.Equal(new Vector3(1, 0.75f, 2), s);
        // The chain by hand: each level places its local point scaled by the parent's world scale, turned by the
        // parent's world rotation, from the parent's world position.
        var bPos = new Vector3(1, 2, 3) + new Vector3(Node.Rotate(new Vector2(0.5f * 2, -1 * 3), 30), 0);
        var viaB = bPos + new Vector3(Node.Rotate(new Vector2(3 * 2 * 0.5f, 4 * 3 * 0.25f), 30 - 75), 1 * 1 * 2);
        Assert.Equal(viaB.X, p.X, 3);
        Assert.Equal(viaB.Y, p.Y, 3);
        Assert.Equal(viaB.Z, p.Z, 3);
        Assert.Equal(p, c.Position);
        Assert.Equal(r, c.Rotation);
        Assert.Equal(s, c.LossyScale);
        var back = c.InverseTransformPoint(c.TransformPoint(new Vector3(1, 1, 1)));
        Assert.Equal(1, back.X, 3);
        Assert.Equal(1, back.Y, 3);
    }
}
