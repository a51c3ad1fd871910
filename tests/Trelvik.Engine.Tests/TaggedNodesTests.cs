/*
 * Checks that the list from TaggedNodes is live: taken once while empty, it shows later tagging
 * and destruction without being fetched again.
 */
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
}
