using Trelvik.Engine;

namespace Trelvik.Game.Shell;

/// <summary>
/// Keeps the canvas's top panels (the tutorial's entry, the settings button, the game-over and settings panels,
/// the agreement dialog), in this order, over everything else on the canvas. What is made on the canvas during
/// play (the tutorial's hand, an item's countdown, a toast) is appended after them; before every drawing it goes
/// back below them, so an open panel always covers the battle and the tutorial.
/// </summary>
public sealed class 面板置顶 : Component
{
    /// <summary>Children of this canvas, lowest first; the last one is drawn over all.</summary>
    public Node[] _面板 = Array.Empty<Node>();

    protected override void Awake() => 排到最上();

    protected override void LateUpdate() => 排到最上();

    /// <summary>Moves the panels to the end of the canvas's children, unless they already stand there in order.</summary>
    public void 排到最上()
    {
        var children = Node.Children;
        var end = children.Count;
        var inPlace = true;
        for (var i = _面板.Length - 1; i >= 0 && inPlace; i--)
        {
            var p = _面板[i];
            if (!p.Exists() || p.Parent != Node) continue;
            inPlace = end > 0 && children[end - 1] == p;
            end--;
        }
        if (inPlace) return;
        foreach (var p in _面板)
            if (p.Exists() && p.Parent == Node) p.SetAsLastSibling();
    }
}
