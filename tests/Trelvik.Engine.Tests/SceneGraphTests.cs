/*
 * Checks the node tree and what hangs on it: draw order, destruction, lookup by name, path and
 * tag, world transforms, templates, pointer routing between UI and field, rich text and the debug
 * log. Each test builds its own HeadlessHost or takes the World from a new one, so no nodes are
 * shared between tests; the log is shared with the whole test run. Small private components act as
 * witnesses, recording the callbacks the engine makes. Changes that land at a frame's end show
 * only after the host advances, through Step, Run or Click, while lookups, tags and transforms are
 * asserted straight after the call.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>Names, paths, tags, active flags, transforms, templates, UI-first pointer, random and text.</summary>
public class SceneGraphTests
{
    sealed class CountsDestroys : Component
    {
        public int Destroys;

        protected internal override void OnDestroy() => Destroys++;
    }

    /// <summary>
    /// Adds a child to the dying node's own parent from inside OnDestroy, so the parent's child
    /// list grows while the same batch of destructions is being carried out.
    /// </summary>
    sealed class MakesSiblingWhenDestroyed : Component
    {
        protected internal override void OnDestroy()
        {
            World.CreateNode("after " + Node.Name, Node.Parent);
        }
    }

    [Fact]
    public void A_node_drawn_over_others_lies_above_everything_made_before_and_below_what_comes_after()
    {
        var w = new HeadlessHost().World;
        var older = w.CreateNode("older");
        var middle = w.CreateNode("middle");
        Assert.True(older.DrawOrder < middle.DrawOrder);
        older.DrawOverOthers();
        var newer = w.CreateNode("newer");
        // The raised node must take a fresh value from the same rising sequence that new nodes
        // draw from. A fixed "topmost" value would keep newer from landing above it.
        Assert.True(middle.DrawOrder < older.DrawOrder && older.DrawOrder < newer.DrawOrder);
        Assert.True(older.Id < middle.Id); // its creation order stays
    }

    [Fact]
    public void Children_destroyed_in_one_frame_leave_their_parent_at_its_end_and_the_rest_keep_their_order()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var parent = w.CreateNode("field");
        // Each name equals its index, so the path "field/4" below means children[4].
        var children = Enumerable.Range(0, 2000).Select(i => w.CreateNode(i.ToString(), parent)).ToList();
        var grandchild = w.CreateNode("inner", children[5]);
        var counted = grandchild.AddComponent<CountsDestroys>();
        children[7].AddComponent<MakesSiblingWhenDestroyed>();
        // Every other one, and a whole branch: the child and its own child in the same frame.
        for (var i = 0; i < children.Count; i += 2) w.Destroy(children[i]);
        // The grandchild is destroyed by itself and again with its parent, children[5]; its
        // OnDestroy must still run only once, which the count of 1 below checks.
        w.Destroy(grandchild);
        w.Destroy(children[5]);
        w.Destroy(children[7]);
        host.Step();

        // The pattern reads "neither 5 nor 7". Of 1000 odd indexes 998 survive, and the node made
        // during the destruction comes last, giving 999 names in creation order.
        var kept = children.Where((c, i) => i % 2 == 1 && i is not 5 and not 7).Select(c => c.Name).Append("after 7").ToList();
        Assert.Equal(kept, parent.Children.Select(c => c.Name).ToList());
        Assert.All(parent.Children, c => Assert.False(c.IsDestroyed));
        Assert.True(children[4].IsDestroyed && grandchild.IsDestroyed);
        Assert.Equal(1, counted.Destroys);
        Assert.Null(w.Find("field/4"));
        // Child 0 is gone, so the survivor named 1 has moved up to the first place, and the path
        // lookup must agree with the child list.
        Assert.Same(parent.Children[0], w.Find("field/1"));
        // Destroyed later, a survivor leaves as well.
        w.Destroy(parent.Children[0]);
        host.Step();
        Assert.Equal(kept.Skip(1), parent.Children.Select(c => c.Name));
    }

    [Fact]
    public void Find_by_name_and_path_sees_only_active_nodes()
    {
        var w = new HeadlessHost().World;
        var bg = w.CreateNode("背景");
        var field = w.CreateNode("战场", bg);
        var canvas = w.CreateNode("Canvas");
        var item = w.CreateNode("物", canvas);
        Assert.Same(field, w.Find("背景/战场"));
        Assert.Same(item, w.Find("Canvas/物"));
        // A bare name also finds a node below the root level; no full path is needed.
        Assert.Same(field, w.Find("战场"));
        Assert.Null(w.Find("背景/nothing"));

        item.SetActive(false);
        Assert.Null(w.Find("Canvas/物"));
        Assert.Same(item, canvas.Find("物")); // a relative path finds inactive children too
        // Only the parent is switched off. The child drops out of both searches through
        // ActiveInHierarchy, while its own ActiveSelf flag stays true.
        bg.SetActive(false);
        Assert.Null(w.Find("背景/战场"));
        Assert.Null(w.Find("战场"));
        Assert.False(field.ActiveInHierarchy);
        Assert.True(field.ActiveSelf);
    }

    [Fact]
    public void Tag_searches_return_active_nodes_in_creation_order_even_after_a_retag()
    {
        var w = new HeadlessHost().World;
        var a = w.CreateNode("a");
        var b = w.CreateNode("b");
        var c = w.CreateNode("c");
        // Tagged in the order c, a, b on purpose: a list kept in tagging order would fail the a,
        // b, c expected below.
        c.Tag = "ta";
        a.Tag = "ta";
        b.Tag = "ta";
        Assert.Equal(new[] { a, b, c }, w.FindAllWithTag("ta"));
        b.SetActive(false);
        Assert.Equal(new[] { a, c }, w.FindAllWithTag("ta"));
        a.Tag = "ZhangAiWu";
        // a has left for another tag and b is inactive, so c is the first match that remains.
        Assert.Same(c, w.FindWithTag("ta"));
        Assert.Equal(new[] { a }, w.FindAllWithTag("ZhangAiWu"));
    }

    [Fact]
    public void World_transforms_follow_the_parent_chain()
    {
        var w = new HeadlessHost().World;
        var parent = w.CreateNode("p", new Vector3(10, 0, 0));
        parent.Rotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = w.CreateNode("c", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotation = 45;
        // Local (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2) and moved by the
        // parent's (10, 0), giving (10, 2). Rotations add up: 90 + 45 = 135.
        var p = child.Position;
        Assert.Equal(10, p.X, 4);
        Assert.Equal(2, p.Y, 4);
        Assert.Equal(135, child.Rotation, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);

        // Setting the world position runs the chain backwards: (10, -4) less (10, 0) is (0, -4),
        // turned back by 90 degrees is (-4, 0), and divided by the scale 2 is (-2, 0).
        child.Position = new Vector3(10, -4, 0);
        Assert.Equal(-2, child.LocalPosition.X, 4);
        Assert.Equal(0, child.LocalPosition.Y, 4);

        // Detaching keeps the world placement, so the local values must absorb what the parent
        // contributed, its scale of 2 included.
        child.SetParent(null);
        Assert.Equal(10, child.Position.X, 4);
        Assert.Equal(-4, child.Position.Y, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);
        // A node as its own parent would make the upward walk endless, so it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    sealed class Woken : Component
    {
        public Vector3 AwakePosition;
        public Node? AwakeParent;
        /// <summary>
        /// Captures placement at the moment of waking; reading it after Instantiate returns could
        /// not tell whether Awake ran before or after the node was placed.
        /// </summary>
        protected internal override void Awake()
        {
            AwakePosition = Node.Position;
            AwakeParent = Node.Parent;
        }
    }

    [Fact]
    public void A_copy_of_a_template_is_named_placed_and_then_woken()
    {
        var w = new HeadlessHost().World;
        var holder = w.CreateNode("holder", new Vector3(1, 1, 0));
        // The builder adds the component before Instantiate has given the node its position or
        // parent, so Awake has to wait until both are set.
        var t = new Template("物品菜单", world =>
        {
            var n = world.CreateNode("物品菜单");
            world.CreateNode("child", n);
            n.AddComponent<Woken>();
            return n;
        });
        var a = w.Instantiate(t, new Vector3(3, 4, 0), 30, holder);
        var b = w.Instantiate(t, new Vector3(5, 4, 0), 0, holder);
        Assert.Equal("物品菜单(Clone)", a.Name);
        Assert.NotSame(a, b);
        Assert.Same(holder, a.Parent);
        // The position passed to Instantiate is in world space: the holder's own offset of (1, 1,
        // 0) is not added to it.
        Assert.Equal(new Vector3(3, 4, 0), a.GetComponent<Woken>()!.AwakePosition);
        Assert.Same(holder, a.GetComponent<Woken>()!.AwakeParent);
        Assert.Equal(30, a.Rotation, 4);
        Assert.NotNull(a.Find("child"));
        Assert.DoesNotContain(w.Roots, r => r.Name == "物品菜单");
    }

    sealed class Presses : Component
    {
        public int Down;
        protected internal override void OnPointerDown() => Down++;
    }

    [Fact]
    public void A_press_on_ui_never_reaches_the_battlefield_behind_it()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var tower = w.CreateNode("ta");
        tower.AddComponent<CircleCollider>().Radius = 1;
        var presses = tower.AddComponent<Presses>();
        var canvas = TestCanvas.FullScreen(w);
        var panel = w.CreateNode("panel", canvas);
        var rect = panel.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = Vector2.Zero;
        var button = panel.AddComponent<UiImage>();
        var clicked = 0;
        panel.AddComponent<UiButton>().Click += () => clicked++;

        host.Click(new Vector2(960, 540));
        Assert.Equal(0, presses.Down);
        Assert.Equal(1, clicked);

        // With RaycastTarget off, the image no longer catches the pointer, and the same click
        // falls through to the collider behind.
        button.RaycastTarget = false;
        host.Click(new Vector2(960, 540));
        Assert.Equal(1, presses.Down);
    }

    [Fact]
    public void A_shield_takes_the_presses_in_its_rectangle_for_its_time_and_then_lets_them_through()
    {
        var host = new HeadlessHost(0.05f);
        var w = host.World;
        var tower = w.CreateNode("ta");
        tower.AddComponent<CircleCollider>().Radius = 1;
        var presses = tower.AddComponent<Presses>();
        var canvas = TestCanvas.FullScreen(w);
        var node = TestCanvas.Image(w, canvas, "b", new Vector2(100, 100));
        var clicked = 0;
        node.AddComponent<UiButton>().Click += () => clicked++;
        var centre = new Vector2(960, 540);

        // A panel that stood over the button and the field vanished on its own: a shield over its place.
        w.Ui.Shield(new Vector2(860, 440), new Vector2(200, 200), 0.4f);
        // The shield spans x from 860 to 1060 and the button only 910 to 1010, so x = 1050 is
        // covered by the shield alone.
        Assert.True(w.Ui.IsOverUi(centre + new Vector2(90, 0))); // over the field beside the button, too
        host.Click(centre);
        Assert.Equal(0, clicked);
        w.Time.TimeScale = 0; // real time, not game time: a paused game's shield still runs out
        host.Click(centre);
        Assert.Equal(0, clicked);
        // 0.3 s is less than the shield's 0.4 s; the frames stepped by the clicks before it count
        // towards the rest.
        host.Run(0.3f);
        host.Click(centre);
        Assert.Equal(1, clicked);
        Assert.False(w.Ui.IsOverUi(centre + new Vector2(90, 0)));

        // Outside its rectangle a shield takes nothing.
        w.Time.TimeScale = 1;
        w.Ui.Shield(new Vector2(0, 0), new Vector2(100, 100), 5);
        host.Click(centre);
        Assert.Equal(2, clicked);
        // The tower sits under the same point, yet each press was taken by the shield or the
        // button.
        Assert.Equal(0, presses.Down);
    }

    [Fact]
    public void A_click_on_a_button_that_is_not_interactable_is_reported_apart_and_does_not_click()
    {
        var host = new HeadlessHost();
        var canvas = TestCanvas.FullScreen(host.World);
        var node = TestCanvas.Image(host.World, canvas, "b", new Vector2(100, 100));
        var button = node.AddComponent<UiButton>();
        int clicks = 0, refused = 0;
        button.Click += () => clicks++;
        button.DisabledClick += () => refused++;

        host.Click(new Vector2(960, 540));
        button.Interactable = false;
        host.Click(new Vector2(960, 540));
        // A click from code on a disabled button raises neither event: the one refusal counted
        // below comes from the pointer click before it.
        button.PerformClick();
        Assert.Equal((1, 1), (clicks, refused));
    }

    [Fact]
    public void Rich_text_runs_and_the_preferred_width_follow_the_markup()
    {
        // The inner colour closes before the 7, which falls back to the outer one. Runs split at
        // tags even where the colour is the same, and an unknown tag stays as literal text.
        var runs = RichText.Parse("<color=#94FFB1>2<color=#94FFB1>:</color>7</color><b>x</b><size=10>y</size><odd>");
        Assert.Equal(new[] { "2", ":", "7", "x", "y", "<odd>" }, runs.Select(r => r.Text));
        Assert.True(runs[3].Bold);
        Assert.Equal(10, runs[4].Size);
        Assert.NotNull(runs[0].Color);
        Assert.Equal("2:7xy<odd>", RichText.Strip("<color=#94FFB1>2<color=#94FFB1>:</color>7</color><b>x</b><size=10>y</size><odd>"));

        var w = new HeadlessHost().World;
        var n = w.CreateNode("t");
        n.AddComponent<RectTransform>();
        var t = n.AddComponent<UiText>();
        t.FontSize = 20;
        t.Text = "<b>ab</b>";
        var plain = w.CreateNode("p");
        plain.AddComponent<RectTransform>();
        var p = plain.AddComponent<UiText>();
        p.FontSize = 20;
        p.Text = "ab";
        Assert.True(t.PreferredWidth > p.PreferredWidth);
        // With several lines the widest one decides, so the width must equal that of "abcd" alone.
        p.Text = "ab\nabcd";
        Assert.Equal(w.TextMeasure.Measure("abcd", 20, false), p.PreferredWidth, 3);
    }

    [Fact]
    public void The_debug_log_keeps_recent_lines()
    {
        // Other test classes log at the same time: look for unique lines, in order, without clearing.
        var one = "first " + Guid.NewGuid();
        var two = "second " + Guid.NewGuid();
        DebugLog.Log(one);
        DebugLog.Warn(two);
        Assert.True(DebugLog.Contains(two));
        var recent = DebugLog.Recent.ToList();
        // Recent lists older lines first, so the earlier message has the lower index.
        Assert.True(recent.IndexOf(one) < recent.IndexOf(two));
    }
}
