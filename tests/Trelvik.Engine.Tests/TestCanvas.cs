using System.Numerics;

namespace Trelvik.Engine.Tests;

/// <summary>The UI root the tests build on.</summary>
static class TestCanvas
{
    /// <summary>A top-level "Canvas" whose rectangle fills the virtual screen.</summary>
    public static Node FullScreen(World w)
    {
        var root = w.CreateNode("Canvas");
        root.AddComponent<Canvas>();
        var r = root.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        // A rectangle added to a node keeps the node where it was; the root canvas is then placed on the screen.
        r.AnchoredPosition = Vector2.Zero;
        return root;
    }

    /// <summary>A picture of the given size in the middle of the canvas: the node a widget is added to.</summary>
    public static Node Image(World w, Node canvas, string name, Vector2 size)
    {
        var node = w.CreateNode(name, canvas);
        node.AddComponent<RectTransform>().SizeDelta = size;
        node.AddComponent<UiImage>();
        return node;
    }
}
