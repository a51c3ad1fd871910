using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

public class TaggedNodesTests
{
    [Fact]
    public void The_view_follows_creation_deactivation_and_destruction()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        var view = w.TaggedNodes("xiaobing"); // taken before any node carries the tag
        var a = w.CreateNode("a");
        a.Tag = "xiaobing";
        var b = w.CreateNode("b");
        b.Tag = "xiaobing";
        Assert.Equal(new[] { a, b }, view);

        b.SetActive(false);
        Assert.Equal(new[] { a, b }, view); // inactive nodes stay listed, unlike FindAllWithTag
        Assert.Equal(new[] { a }, w.FindAllWithTag("xiaobing"));

        w.Destroy(a);
        // The destroyed node is checked for only after a step, so the test does not require
        // removal within the Destroy call.
        host.Step();
        Assert.Equal(new[] { b }, view);
        Assert.Empty(w.TaggedNodes("no such tag"));
    }

    // Writes down, as it is destroyed, which soldiers the tag's view still lists, and may make a new one then.
    sealed class Witness : Component
    {
        public List<string>? Seen;
        public bool Spawns;

        protected internal override void OnDestroy()
        {
            Seen?.Add(Node.Name + ":" + string.Join(",", World.TaggedNodes("xiaobing").Select(n => n.Name)));
            if (!Spawns) return;
            var late = World.CreateNode("late");
            late.Tag = "xiaobing";
        }
    }

    [Fact]
    public void A_clash_that_destroys_half_the_crowd_closes_the_gaps_in_one_pass()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        var view = w.TaggedNodes("xiaobing");
        var crowd = Enumerable.Range(0, 400).Select(i =>
        {
            var n = w.CreateNode("s" + i);
            n.Tag = "xiaobing";
            return n;
        }).ToList();
        Assert.Equal(400, view.Count);
        var before = w.Tags.Compactions;

        for (var i = 0; i < crowd.Count; i += 2) w.Destroy(crowd[i]);
        host.Step();

        Assert.Equal(crowd.Where((_, i) => i % 2 == 1), view);
        Assert.Equal(crowd.Where((_, i) => i % 2 == 1), w.FindAllWithTag("xiaobing"));
        Assert.Equal(1, w.Tags.Compactions - before);
    }

    [Fact]
    public void While_a_batch_is_destroyed_the_view_lists_no_soldier_already_gone_and_takes_new_ones_in_order()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        var seen = new List<string>();
        var nodes = new[] { "a", "b", "c", "d" }.Select(name =>
        {
            var n = w.CreateNode(name);
            n.Tag = "xiaobing";
            var witness = n.AddComponent<Witness>();
            witness.Seen = seen;
            witness.Spawns = name == "b";
            return n;
        }).ToArray();

        w.Destroy(nodes[0]);
        w.Destroy(nodes[1]);
        w.Destroy(nodes[2]);
        host.Step();

        // Each one still sees itself (it is told before it leaves) and none that left before it.
        Assert.Equal(new[] { "a:a,b,c,d", "b:b,c,d", "c:c,d,late" }, seen);
        Assert.Equal(new[] { "d", "late" }, w.TaggedNodes("xiaobing").Select(n => n.Name));
        // A soldier retagged after the clash leaves its old list at once and joins the new one in creation order.
        nodes[3].Tag = "ta";
        Assert.Equal(new[] { "late" }, w.TaggedNodes("xiaobing").Select(n => n.Name));
        Assert.Equal(new[] { "d" }, w.TaggedNodes("ta").Select(n => n.Name));
    }
}
