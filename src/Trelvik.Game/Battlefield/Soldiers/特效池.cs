using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Soldiers;

/// <summary>
/// Short-lived effect copies kept under one parent for reuse: a crowded battle leaves a crash flash and a blood
/// stain at every death, and building them afresh each time kept the collector busy. A shown copy hides itself
/// when its time is up and waits, inactive, for the next one of its template.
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

    /// <summary>The pool under a parent, added on first use.</summary>
    public static 特效池 Of(Node parent) => parent.GetComponent<特效池>() ?? parent.AddComponent<特效池>();

    /// <summary>Shows a copy of the template at a world position for a time in game seconds.</summary>
    public Node Show(Template template, Vector3 position, float seconds)
    {
        if (!_idle.TryGetValue(template, out var idle)) _idle[template] = idle = new Stack<Node>();
        Node? node = null;
        while (idle.Count > 0 && node is null)
        {
            var n = idle.Pop();
            if (n.Exists() && n.Parent == Node) node = n;
        }
        if (node is null) node = World.Instantiate(template, position, 0, Node);
        else
        {
            node.Position = position;
            node.SetActive(true);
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
