using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Soldiers;

/// <summary>
/// Short-lived effect copies kept under one parent for reuse: a crowded battle leaves a crash flash and a blood
/// stain at every death, and building them afresh each time kept the collector busy. A shown copy hides itself
/// when its time is up and waits, inactive, for the next one of its template. The copies are made ahead, a few with
/// each soldier (see <see cref="Reserve"/>): a crowd's first clash kills thousands in a few frames, and making their
/// copies there cost those frames 40-50 ms each.
/// </summary>
public sealed class 特效池 : Component
{
    struct Shown
    {
        public Node Node;
        public Stack<Node> Idle;
        public double Until;
    }

    readonly Dictionary<Template, Stack<Node>> _idle = new();
    readonly List<Shown> _shown = new();
    readonly Dictionary<Template, int> _made = new();

    /// <summary>The pool under a parent, added on first use.</summary>
    public static 特效池 Of(Node parent) => parent.GetComponent<特效池>() ?? parent.AddComponent<特效池>();

    /// <summary>Copies of a template made so far, shown or waiting.</summary>
    public int Made(Template template) => _made.TryGetValue(template, out var n) ? n : 0;

    /// <summary>Copies waiting to be shown.</summary>
    public int Idle(Template template) => _idle.TryGetValue(template, out var idle) ? idle.Count : 0;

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
            var node = Make(template, Node.Position);
            node.SetActive(false);
            idle.Push(node);
            made++;
        }
        return made;
    }

    Stack<Node> IdleOf(Template template)
    {
        if (!_idle.TryGetValue(template, out var idle)) _idle[template] = idle = new Stack<Node>();
        return idle;
    }

    Node Make(Template template, Vector3 position)
    {
        _made[template] = Made(template) + 1;
        return World.Instantiate(template, position, 0, Node);
    }

    /// <summary>Shows a copy of the template at a world position for a time in game seconds.</summary>
    public Node Show(Template template, Vector3 position, float seconds)
    {
        var idle = IdleOf(template);
        Node? node = null;
        while (idle.Count > 0 && node is null)
        {
            var n = idle.Pop();
            if (n.Exists() && n.Parent == Node) node = n;
        }
        if (node is null) node = Make(template, position);
        else
        {
            node.Position = position;
            node.SetActive(true);
            // Over the effects shown before it, as a freshly made copy would be.
            node.DrawOverOthers();
        }
        _shown.Add(new Shown { Node = node, Idle = idle, Until = Time.Time + seconds });
        return node;
    }

    protected override void LateUpdate()
    {
        var now = Time.Time;
        var w = 0;
        for (var i = 0; i < _shown.Count; i++)
        {
            var s = _shown[i];
            if (!s.Node.Exists()) continue;
            if (now < s.Until)
            {
                _shown[w++] = s;
                continue;
            }
            s.Node.SetActive(false);
            s.Idle.Push(s.Node);
        }
        _shown.RemoveRange(w, _shown.Count - w);
    }
}
