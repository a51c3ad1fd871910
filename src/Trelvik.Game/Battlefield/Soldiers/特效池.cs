using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Soldiers;

/// <summary>
/// Short-lived effect copies kept under one parent for reuse: a crowded battle leaves a crash flash and a blood
/// stain at every death, and building them afresh each time kept the collector busy. A shown copy hides itself
/// when its time is up and waits, inactive, for the next one of its template. The copies are made ahead, a few with
/// each soldier (see <see cref="Reserve"/>): a crowd's first clash kills thousands in a few frames, and making their
/// copies there cost those frames 40-50 ms each.
/// <para>
/// Effects that land on one spot merge (see <see cref="Show(Template, Vector3, float, float, int)"/>): a copy asked
/// for within the merge distance of one of the same template and kind still shown is not shown again; the one there
/// stays as long as the newest landing asks, and its light shines as brightly as the copies it stands for would
/// together. A crowd's clash looks much the same as with its thousands of stacked copies, whose drawing cost each of
/// its frames 30-47 ms; merged, the copies shown stand further apart than that distance, so a stretch of the field
/// holds a bounded number of them however many die there.
/// </para>
/// </summary>
public sealed class 特效池 : Component
{
    /// <summary>Landings a merged copy counts at most: its light is at most this many times as strong as one.</summary>
    public const int MostLandings = 20;

    /// <summary>A copy the pool made, and what it is showing.</summary>
    sealed class Copy(Node node, Stack<Copy> idle, Light2D? light)
    {
        public readonly Node Node = node;
        public readonly Stack<Copy> Idle = idle;
        public readonly Light2D? Light = light;
        public readonly float Intensity = light?.Intensity ?? 0;
        // When the latest landings end (at most MostLandings of them, a ring made at the first merge: most copies
        // never take a second), the latest of them, and how many are still on.
        public double[]? Ends;
        public int Next;
        public double Until;
        public int Live;
        public bool Shown;
        // Where it was shown, and while it takes the landings around it, its square and its neighbours there.
        public Vector2 At;
        public bool Standing;
        public Spot Spot;
        public Copy? Before, After;
    }

    /// <summary>A square of the field, as wide as landings of one template and kind merge over.</summary>
    readonly record struct Spot(Template Template, int Kind, int X, int Y);

    readonly Dictionary<Template, Stack<Copy>> _idle = new();
    readonly List<Copy> _shown = new();
    readonly Dictionary<Template, int> _made = new();
    // The first of the copies standing in each square (the others follow it).
    readonly Dictionary<Spot, Copy> _standing = new();

    /// <summary>The pool under a parent, added on first use.</summary>
    public static 特效池 Of(Node parent) => parent.GetComponent<特效池>() ?? parent.AddComponent<特效池>();

    /// <summary>Copies of a template made so far, shown or waiting.</summary>
    public int Made(Template template) => _made.TryGetValue(template, out var n) ? n : 0;

    /// <summary>Copies waiting to be shown.</summary>
    public int Idle(Template template) => _idle.TryGetValue(template, out var idle) ? idle.Count : 0;

    /// <summary>Copies on show now, of every template.</summary>
    public int ShownCount => _shown.Count;

    /// <summary>Landings a shown copy stands for now (at most <see cref="MostLandings"/>); 0 for a node not on show.</summary>
    public int Landings(Node copy)
    {
        foreach (var c in _shown)
            if (c.Node == copy) return c.Live;
        return 0;
    }

    /// <summary>
    /// Makes waiting copies of a template, at most <paramref name="most"/>, until <paramref name="wanted"/> wait;
    /// how many it made.
    /// </summary>
    public int Reserve(Template template, int wanted, int most)
    {
        var idle = IdleOf(template);
        var made = 0;
        while (idle.Count < wanted && made < most)
        {
            var copy = Make(template, Node.Position, idle);
            copy.Node.SetActive(false);
            idle.Push(copy);
            made++;
        }
        return made;
    }

    Stack<Copy> IdleOf(Template template)
    {
        if (!_idle.TryGetValue(template, out var idle)) _idle[template] = idle = new Stack<Copy>();
        return idle;
    }

    Copy Make(Template template, Vector3 position, Stack<Copy> idle)
    {
        _made[template] = Made(template) + 1;
        var node = World.Instantiate(template, position, 0, Node);
        return new Copy(node, idle, node.GetComponentInChildren<Light2D>(includeInactive: true));
    }

    /// <summary>Shows a copy of the template at a world position for a time in game seconds.</summary>
    public Node Show(Template template, Vector3 position, float seconds) => Show(template, position, seconds, 0, 0);

    /// <summary>
    /// Shows a copy of the template at a world position for a time in game seconds, unless a copy of the same
    /// template and <paramref name="kind"/>, shown with the same <paramref name="mergeWithin"/>, stands within that
    /// many world units of it (0: never merge). Then the nearest such copy takes this landing instead: it stays until
    /// this landing ends too, is drawn over the effects shown before, and its light counts it. The copy shown or
    /// merged into.
    /// </summary>
    public Node Show(Template template, Vector3 position, float seconds, float mergeWithin, int kind)
    {
        var until = Time.Time + seconds;
        var merging = mergeWithin > 0 && float.IsFinite(mergeWithin);
        var at = new Vector2(position.X, position.Y);
        Spot spot = default;
        if (merging)
        {
            spot = new Spot(template, kind, Cell(at.X, mergeWithin), Cell(at.Y, mergeWithin));
            if (Nearest(spot, at, mergeWithin) is { } there)
            {
                Land(there, until);
                there.Node.DrawOverOthers();
                return there.Node;
            }
        }

        var idle = IdleOf(template);
        Copy? copy = null;
        while (idle.Count > 0 && copy is null)
        {
            var c = idle.Pop();
            if (c.Node.Exists() && c.Node.Parent == Node) copy = c;
        }
        if (copy is null) copy = Make(template, position, idle);
        else
        {
            copy.Node.Position = position;
            copy.Node.SetActive(true);
            // Over the effects shown before it, as a freshly made copy would be.
            copy.Node.DrawOverOthers();
        }
        copy.Shown = true;
        copy.At = at;
        copy.Live = 0;
        copy.Until = 0;
        Land(copy, until);
        if (merging) Stand(copy, spot);
        _shown.Add(copy);
        return copy.Node;
    }

    // The shown copy nearest to a point within a distance, among those standing in its square and the eight around it.
    Copy? Nearest(Spot spot, Vector2 at, float within)
    {
        Copy? nearest = null;
        var best = within * within;
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (!_standing.TryGetValue(spot with { X = spot.X + dx, Y = spot.Y + dy }, out var c)) continue;
                for (; c is not null; c = c.After)
                {
                    var d = Vector2.DistanceSquared(c.At, at);
                    if (d <= best && c.Shown && c.Node.Exists())
                    {
                        best = d;
                        nearest = c;
                    }
                }
            }
        return nearest;
    }

    void Stand(Copy copy, Spot spot)
    {
        copy.Standing = true;
        copy.Spot = spot;
        copy.Before = null;
        copy.After = _standing.TryGetValue(spot, out var first) ? first : null;
        if (first is not null) first.Before = copy;
        _standing[spot] = copy;
    }

    // The square a coordinate lies in, along one axis.
    static int Cell(float v, float side) => (int)Math.Clamp(MathF.Floor(v / side), int.MinValue / 2, int.MaxValue / 2);

    static void Land(Copy copy, double until)
    {
        if (copy.Live > 0)
        {
            var ends = copy.Ends ??= new double[MostLandings];
            if (copy.Live == 1)
            {
                // A copy standing for one landing keeps only its end, as its time: the ring starts again from it.
                Array.Clear(ends);
                ends[copy.Next = 0] = copy.Until;
            }
            ends[copy.Next = (copy.Next + 1) % MostLandings] = until;
        }
        copy.Until = Math.Max(copy.Until, until);
        copy.Live = Math.Min(MostLandings, copy.Live + 1);
        Shine(copy);
    }

    // The copy's light as strong as its landings still on would be together.
    static void Shine(Copy copy)
    {
        if (copy.Light is { } light) light.Intensity = copy.Intensity * Math.Max(1, copy.Live);
    }

    void Unstand(Copy copy)
    {
        if (!copy.Standing) return;
        copy.Standing = false;
        if (copy.After is { } after) after.Before = copy.Before;
        if (copy.Before is { } before) before.After = copy.After;
        else if (copy.After is { } next) _standing[copy.Spot] = next;
        else _standing.Remove(copy.Spot);
        copy.Before = copy.After = null;
    }

    protected override void LateUpdate()
    {
        var now = Time.Time;
        var w = 0;
        for (var i = 0; i < _shown.Count; i++)
        {
            var c = _shown[i];
            if (!c.Node.Exists())
            {
                c.Shown = false;
                Unstand(c);
                continue;
            }
            if (now < c.Until)
            {
                if (c.Live > 1)
                {
                    var live = 0;
                    foreach (var end in c.Ends!)
                        if (now < end) live++;
                    if (live != c.Live)
                    {
                        c.Live = live;
                        Shine(c);
                    }
                }
                _shown[w++] = c;
                continue;
            }
            c.Shown = false;
            c.Live = 0;
            Unstand(c);
            c.Node.SetActive(false);
            c.Idle.Push(c);
        }
        _shown.RemoveRange(w, _shown.Count - w);
    }
}
