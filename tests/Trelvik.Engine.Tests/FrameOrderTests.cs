/*
 * Drives small node trees through HeadlessHost and checks which component callbacks arrive and in
 * what sequence. Recorder adds one word per callback to its own Calls list, so a list gives the
 * arrival order for that component alone. Both tests turn on RethrowExceptions before building
 * nodes, then step the host and compare the recorded words.
 */
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

public class FrameOrderTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void FixedUpdate() => Calls.Add("fixed");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void LateUpdate() => Calls.Add("late");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
        protected internal override void OnApplicationQuit() => Calls.Add("quit");
    }

    [Fact]
    public void Quitting_is_heard_once_by_every_active_and_enabled_component_and_by_no_other()
    {
        var host = new HeadlessHost(0.02f);
        host.World.RethrowExceptions = true;
        var root = host.World.CreateNode("root");
        var active = root.AddComponent<Recorder>();
        var child = host.World.CreateNode("child", root).AddComponent<Recorder>();
        // The node "under" keeps its own active flag and is silenced only through this parent,
        // while "off" stays on an active node with just its component disabled.
        var hidden = host.World.CreateNode("hidden", root);
        var underHidden = host.World.CreateNode("under", hidden).AddComponent<Recorder>();
        var off = host.World.CreateNode("off").AddComponent<Recorder>();
        hidden.SetActive(false);
        off.Enabled = false;
        host.Step();

        host.World.NotifyQuitting();

        Assert.Single(active.Calls, "quit");
        Assert.Single(child.Calls, "quit");
        Assert.DoesNotContain("quit", underHidden.Calls);
        Assert.DoesNotContain("quit", off.Calls);
    }

    [Fact]
    public void Callbacks_follow_the_documented_order()
    {
        var host = new HeadlessHost(0.02f);
        host.World.RethrowExceptions = true;
        var n = host.World.CreateNode("a");
        var r = n.AddComponent<Recorder>();
        // Awake and enable arrive inside AddComponent, before any step; start waits for the first
        // frame.
        Assert.Equal(new[] { "awake", "enable" }, r.Calls);
        host.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "fixed", "update", "late" }, r.Calls);
        host.World.Destroy(n);
        // Destroy only marks the node: it still exists here, and the disable and destroy words
        // come during the next step.
        Assert.True(n.Exists());
        host.Step();
        Assert.False(n.Exists());
        Assert.Equal(new[] { "disable", "destroy" }, r.Calls.TakeLast(2));
    }
}
