/*
 * Pins down which PList operations raise OnInsert and OnDelete, with which index and in what
 * order, and how BubbleSort orders nodes, colliders and floats. The PList tests mostly go through
 * Make, which returns a filled list and a Recorder of its later events, and then compare both the
 * contents and the event log. The sorting tests place nodes in a HeadlessHost world and check the
 * resulting order, including that of equal keys.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Battle;

public class PListTests
{
    /// <summary>
    /// Logs both kinds of event in one list, so their relative order can be checked too. The sender
    /// check runs inside the handler, so a wrong sender fails in the middle of the list operation.
    /// </summary>
    sealed class Recorder
    {
        public readonly List<(string Kind, string Item, int Index)> Events = new();

        public Recorder(PList<string> list)
        {
            list.OnInsert += (s, e) => { Assert.Same(list, s); Events.Add(("insert", e.Item, e.Index)); };
            list.OnDelete += (s, e) => { Assert.Same(list, s); Events.Add(("delete", e.Item, e.Index)); };
        }
    }

    /// <summary>
    /// The recorder is attached only after the items are added, so the log starts empty whatever
    /// the list holds.
    /// </summary>
    static (PList<string> List, Recorder Rec) Make(params string[] items)
    {
        var list = new PList<string>();
        foreach (var i in items) list.Add(i);
        return (list, new Recorder(list));
    }

    [Fact]
    public void Adds_and_inserts_report_the_new_positions()
    {
        var (list, rec) = Make();
        list.Add("a");
        list.Add("b");
        list.Add("c");
        list.Insert(1, "x");
        list.AddRange(new[] { "y", "z" });
        list.InsertRange(0, new[] { "p", "q" });
        list.AddRange(Array.Empty<string>());
        Assert.Equal(new[] { "p", "q", "a", "x", "b", "c", "y", "z" }, list);
        // Each index is the position at the time of that insert: y and z land at 4 and 5 because x
        // had already made the list four long, and the later p and q do not renumber them. The
        // empty range adds no entry.
        Assert.Equal(new[]
        {
            ("insert", "a", 0), ("insert", "b", 1), ("insert", "c", 2), ("insert", "x", 1),
            ("insert", "y", 4), ("insert", "z", 5), ("insert", "p", 0), ("insert", "q", 1),
        }, rec.Events);
    }

    [Fact]
    public void Removes_report_the_removed_element_and_its_former_position()
    {
        var (list, rec) = Make("a", "b", "a", "c", "d", "e");
        Assert.True(list.Remove("a"));
        list.RemoveAt(2);
        list.RemoveRange(1, 2);
        Assert.Equal(new[] { "b", "e" }, list);
        // After the first "a" goes, the list is b, a, c, d, e, so index 2 is "c". The range then
        // covers "a" and "d", and both report 1, because the second has moved down by the time it
        // is reported.
        Assert.Equal(new[] { ("delete", "a", 0), ("delete", "c", 2), ("delete", "a", 1), ("delete", "d", 1) }, rec.Events);
    }

    [Fact]
    public void Removing_an_element_that_is_not_listed_changes_nothing_and_raises_nothing()
    {
        var (list, rec) = Make("a", "b");
        Assert.False(list.Remove("zz"));
        Assert.Equal(new[] { "a", "b" }, list);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void Index_errors_fail_before_any_change_or_event()
    {
        var (list, rec) = Make("a", "b", "c", "d");
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(9, "x"));
        // Only one element is left from index 3, so a count of 2 runs past the end and nothing is
        // removed, not even that one.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveRange(3, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.InsertRange(-1, new[] { "x" }));
        // A count of zero or below is accepted as nothing to do, whereas List<T>.RemoveRange
        // throws on a negative count.
        list.RemoveRange(1, 0);
        list.RemoveRange(1, -3);
        Assert.Equal(new[] { "a", "b", "c", "d" }, list);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void Plain_list_operations_raise_nothing()
    {
        var (list, rec) = Make("c", "a", "b");
        list[0] = "z";
        list.Sort();
        list.Reverse();
        _ = list.Contains("a");
        // Clear empties the list without a delete event, so code that follows the list through its
        // events does not hear of it.
        list.Clear();
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void Handlers_run_in_attach_order_and_a_failing_handler_stops_the_rest_of_a_range()
    {
        var list = new PList<int>();
        var order = new List<string>();
        list.OnInsert += (_, e) => order.Add("first " + e.Item);
        list.OnInsert += (_, e) =>
        {
            order.Add("second " + e.Item);
            if (e.Item == 2) throw new InvalidOperationException("boom");
        };
        Assert.Throws<InvalidOperationException>(() => list.AddRange(new[] { 1, 2, 3 }));
        // All three items are in the list although the handler threw at 2: the range is stored
        // before its events are raised, and the exception does not undo it. Item 3 is never
        // announced.
        Assert.Equal(new[] { 1, 2, 3 }, list);
        Assert.Equal(new[] { "first 1", "second 1", "first 2", "second 2" }, order);
    }

    [Fact]
    public void Adding_a_list_to_itself_appends_a_copy()
    {
        var (list, rec) = Make("a", "b");
        // The range is fixed before the list grows, so the call ends after two inserts, reported
        // at 2 and 3.
        list.AddRange(list);
        Assert.Equal(new[] { "a", "b", "a", "b" }, list);
        Assert.Equal(new[] { ("insert", "a", 2), ("insert", "b", 3) }, rec.Events);
    }
}

public class BubbleSortTests
{
    /// <summary>
    /// Puts a tower on the x axis, so its distance from the origin is the absolute value of x.
    /// </summary>
    static Node Tower(World w, float x, int level = 1)
    {
        var n = w.CreateNode("t" + x, new Vector3(x, 0, 0));
        n.AddComponent<塔>()._level = level;
        return n;
    }

    [Fact]
    public void Distance_sort_is_stable_and_nearest_first()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var origin = w.CreateNode("o", Vector3.Zero);
        var far = Tower(w, 5);
        var tieA = Tower(w, 2);
        var tieB = w.CreateNode("tieB", new Vector3(0, -2, 0));
        var near = Tower(w, -1);
        var list = new PList<Node> { far, tieA, tieB, near };
        var events = 0;
        list.OnInsert += (_, _) => events++;
        list.OnDelete += (_, _) => events++;
        // The distances are 5, 2, 2 and 1. The two ties must keep their order, and the moves must
        // raise no list events, since sorting neither adds nor removes a tower.
        new BubbleSort().Bubble_sort(list, origin, Vector3.Distance);
        Assert.Equal(new[] { near, tieA, tieB, far }, list);
        Assert.Equal(0, events);

        var empty = new PList<Node>();
        new BubbleSort().Bubble_sort(empty, origin, Vector3.Distance);
        Assert.Empty(empty);
    }

    [Fact]
    public void Level_sort_keeps_equal_levels_in_order()
    {
        var w = new HeadlessHost().World;
        var two = Tower(w, 0, 2);
        var oneA = Tower(w, 1, 1);
        var oneB = Tower(w, 2, 1);
        var list = new PList<Node> { two, oneA, oneB };
        // Without an origin and a distance function the sort goes by 塔._level, lowest first.
        new BubbleSort().Bubble_sort(list);
        Assert.Equal(new[] { oneA, oneB, two }, list);
    }

    [Fact]
    public void Body_sort_orders_by_the_bodies_nodes()
    {
        var w = new HeadlessHost().World;
        var origin = w.CreateNode("o", Vector3.Zero);
        var a = w.CreateNode("a", new Vector3(3, 0, 0)).AddComponent<CircleCollider>();
        var b = w.CreateNode("b", new Vector3(1, 0, 0)).AddComponent<CircleCollider>();
        var bodies = new Collider[] { a, b };
        // The array itself is reordered, by the positions of the nodes that carry the colliders: 1
        // before 3.
        new BubbleSort().Bubble_sort(bodies, origin, Vector3.Distance);
        Assert.Equal(new Collider[] { b, a }, bodies);
    }

    [Theory]
    [InlineData(new float[0], new float[0])]
    [InlineData(new[] { 1f }, new[] { 1f })]
    [InlineData(new[] { 3f, -1f, 2f, 2f }, new[] { -1f, 2f, 2f, 3f })]
    public void Float_sort_is_ascending_in_place(float[] input, float[] expected)
    {
        var result = new BubbleSort().Bubble_sort(input);
        // The caller's own array comes back sorted, so a caller that needs the old order must copy
        // it first.
        Assert.Same(input, result);
        Assert.Equal(expected, result);
    }
}
