using Trelvik.Engine;

namespace Trelvik.Game.Tests;

/// <summary>The canvas's drawing order: its nodes in hierarchy order, later ones drawn over earlier ones.</summary>
static class DrawOrder
{
    /// <summary>The active UI elements of <paramref name="canvas"/> drawn after, so over, the whole of <paramref name="panel"/>.</summary>
    public static List<Node> DrawnOver(Node canvas, Node panel)
    {
        var over = new List<Node>();
        var after = false;
        void Walk(Node n)
        {
            if (!n.ActiveSelf) return;
            if (n == panel)
            {
                after = true;
                return;
            }
            if (after && n.GetComponent<UiElement>() is not null) over.Add(n);
            foreach (var c in n.Children) Walk(c);
        }
        Walk(canvas);
        return over;
    }

    /// <summary>
    /// The active UI elements of every canvas drawn after, so over, the whole of <paramref name="panel"/>: later
    /// nodes of its own canvas and everything on the canvases drawn after it.
    /// </summary>
    public static List<Node> DrawnOverOnScreen(World world, Node panel)
    {
        var over = new List<Node>();
        var after = false;
        void Walk(Node n)
        {
            if (!n.ActiveSelf) return;
            if (n == panel)
            {
                after = true;
                return;
            }
            if (after && n.GetComponent<UiElement>() is not null) over.Add(n);
            foreach (var c in n.Children) Walk(c);
        }
        foreach (var canvas in world.Ui.Canvases().ToList()) Walk(canvas.Node);
        return over;
    }
}
