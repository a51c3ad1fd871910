/*
 * Checks contact entry for boxes twenty units long, against small circles and against each other.
 * Bar and Body build nodes that carry a Contacts log, which lists the name of whatever the node
 * has met. The tests step the host and compare the logs of both sides, so a missed, doubled or
 * one-sided contact shows up.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

// Shapes longer than a few grid cells (route bars) take their own path through contact detection; they must meet
// the same bodies, exactly once, as short ones do.
public class LongColliderContactTests
{
    sealed class Contacts : Component
    {
        public readonly List<string> Met = new();
        protected internal override void OnContactEnter(Collider other) => Met.Add(other.Node.Name);
    }

    static (HeadlessHost host, Node bar, Contacts barLog) Bar(float length, float rotation, int layer)
    {
        var host = new HeadlessHost(0.02f);
        var bar = host.World.CreateNode("bar");
        bar.Layer = layer;
        bar.Rotation = rotation;
        // The box is 1 by 0.2 and gets its length from the node's scale: 20 here gives a bar 20
        // long and 0.2 high.
        bar.LocalScale = new Vector3(length, 1, 1);
        bar.AddComponent<BoxCollider>().Size = new Vector2(1, 0.2f);
        return (host, bar, bar.AddComponent<Contacts>());
    }

    static Contacts Body(HeadlessHost host, string name, Vector2 at, int layer)
    {
        var n = host.World.CreateNode(name, new Vector3(at, 0));
        n.Layer = layer;
        n.AddComponent<CircleCollider>().Radius = 0.1f;
        return n.AddComponent<Contacts>();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    public void A_long_bar_meets_a_small_body_once_on_colliding_layers_only(float rotation)
    {
        var (host, bar, barLog) = Bar(20, rotation, 8);
        host.World.Physics.SetLayerCollision(8, 9, false);
        // A point 7 along the bar, inside its half length of 10; at 37 degrees that is about (5.6,
        // 4.2). The ignored body sits at the mirrored point, so it overlaps too and only its layer
        // keeps it out.
        var along = new Vector2(MathF.Cos(rotation * MathF.PI / 180), MathF.Sin(rotation * MathF.PI / 180)) * 7;
        var hit = Body(host, "hit", along, 8);
        var ignored = Body(host, "ignored", -along, 9);
        var far = Body(host, "far", new Vector2(0, 30), 8);

        // Three steps, so an entry repeated while the shapes stay together would show in the logs.
        host.Step(3);

        Assert.Equal(new[] { "hit" }, barLog.Met);
        Assert.Equal(new[] { "bar" }, hit.Met);
        Assert.Empty(ignored.Met);
        Assert.Empty(far.Met);
    }

    [Fact]
    public void Two_crossing_long_bars_meet_once_and_again_after_parting()
    {
        var (host, _, aLog) = Bar(20, 0, 8);
        var b = host.World.CreateNode("b");
        b.Layer = 8;
        b.Rotation = 90;
        b.LocalScale = new Vector3(20, 1, 1);
        b.AddComponent<BoxCollider>().Size = new Vector2(1, 0.2f);
        var bLog = b.AddComponent<Contacts>();

        host.Step(3);
        Assert.Equal(new[] { "b" }, aLog.Met);
        Assert.Equal(new[] { "bar" }, bLog.Met);

        b.Position = new Vector3(50, 0, 0);
        // The step while apart is needed: it lets the contact end, so that the return counts as a
        // second entry.
        host.Step();
        b.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(new[] { "b", "b" }, aLog.Met);
    }
}
