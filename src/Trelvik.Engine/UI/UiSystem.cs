using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// Routes the pointer to UI before the battlefield: the topmost element under the pointer (hierarchy order, later
/// siblings over earlier ones, canvases by sort order) takes the press, and a press that lands on UI never reaches
/// the world behind it. A panel that vanished on its own a moment ago still takes the presses aimed at it
/// (<see cref="Shield"/>).
/// </summary>
public sealed class UiSystem
{
    readonly World _world;
    IUiPointerHandler? _pressedHandler;
    Node? _pressedNode;
    Vector2 _pressPosition;
    Selectable? _hover;
    readonly List<UiDropdown> _openDropdowns = new();
    // The running dropdowns, so that finding the open ones each frame does not walk the whole scene.
    readonly List<UiDropdown> _dropdowns = new();

    internal UiSystem(World world) => _world = world;

    /// <summary>
    /// Nodes left out of the drawing, with everything below them, though they stay active and still take the
    /// pointer as before: the buttons of a battle watched again, which its recorded pointer may still press.
    /// </summary>
    public HashSet<Node> Undrawn { get; } = new();

    // Rectangles that still take presses for a while though nothing is drawn there, until the real time they end.
    readonly List<(Vector2 Min, Vector2 Size, double Until)> _shields = new();

    /// <summary>
    /// Keeps a screen rectangle taking every press (and counting as UI) for <paramref name="seconds"/> of real time,
    /// though nothing is drawn there: a panel that vanishes on its own (not at the player's hand) calls it, so that a
    /// press the player aimed at it while it was still on the screen they see never lands on what lay below it.
    /// </summary>
    public void Shield(Vector2 min, Vector2 size, float seconds)
    {
        if (!(seconds > 0) || size.X <= 0 || size.Y <= 0) return;
        _shields.Add((min, size, _world.Time.UnscaledTime + seconds));
    }

    /// <summary>True while a shield (see <see cref="Shield"/>) covers the point.</summary>
    public bool IsShielded(Vector2 screenPoint)
    {
        if (_shields.Count == 0) return false;
        var now = _world.Time.UnscaledTime;
        for (var i = _shields.Count - 1; i >= 0; i--)
        {
            var (min, size, until) = _shields[i];
            if (until <= now)
            {
                _shields.RemoveAt(i);
                continue;
            }
            if (screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X <= min.X + size.X && screenPoint.Y <= min.Y + size.Y)
                return true;
        }
        return false;
    }

    internal void Register(UiDropdown d) => _dropdowns.Add(d);

    internal void Unregister(UiDropdown d) => _dropdowns.Remove(d);

    /// <summary>
    /// The canvases of the scene in drawing order (the renderer draws them in this order, every frame). The list is
    /// the system's own and is filled afresh by the next call.
    /// </summary>
    public List<Canvas> Canvases() => CollectCanvases(_drawOrder);

    readonly List<Canvas> _drawOrder = new();
    // Apart from the drawing order's list, so a hit test made while the canvases are being walked leaves them be.
    readonly List<Canvas> _hitOrder = new();

    // The active canvases at the top of the scene, by sort order, into a list kept for the purpose: no allocation.
    List<Canvas> CollectCanvases(List<Canvas> list)
    {
        list.Clear();
        foreach (var r in _world.Roots)
        {
            if (!r.ActiveInHierarchy) continue;
            var c = r.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) list.Add(c);
        }
        if (list.Count > 1) list.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return list;
    }

    /// <summary>The topmost element that catches the pointer at a screen point, or null.</summary>
    public UiElement? TopmostAt(Vector2 screenPoint)
    {
        // Runs every frame: the last hit in drawing order, found by one walk that allocates nothing and tests each
        // node's own flags (its parents were just found active) instead of its whole parent chain.
        UiElement? top = null;
        foreach (var canvas in CollectCanvases(_hitOrder)) Walk(canvas.Node, screenPoint, ref top);
        return top;

        static void Walk(Node n, Vector2 p, ref UiElement? top)
        {
            if (!n.ActiveSelf || n.IsDestroyed || n.Building) return;
            var comps = n.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiElement e && e.IsActiveAndEnabled && e.RaycastTarget && e.HitTest(p)) top = e;
            var children = n.ChildList;
            for (var i = 0; i < children.Count; i++) Walk(children[i], p, ref top);
        }
    }

    /// <summary>True when a UI element catches the pointer at the point (or an open dropdown list covers it).</summary>
    public bool IsOverUi(Vector2 screenPoint)
    {
        foreach (var d in _openDropdowns)
            if (d.OptionAt(screenPoint) >= 0) return true;
        return IsShielded(screenPoint) || TopmostAt(screenPoint) is not null;
    }

    /// <summary>The open dropdowns (the renderer draws their lists on top).</summary>
    public IReadOnlyList<UiDropdown> OpenDropdowns => _openDropdowns;

    /// <summary>One frame of UI pointer handling; true when the pointer is over UI or its press began there.</summary>
    internal bool ProcessPointer(Pointer pointer)
    {
        var pos = pointer.Position;
        RefreshOpenDropdowns();
        // A shielded point is UI that takes the press and does nothing with it.
        var shielded = IsShielded(pos);
        var top = shielded ? null : TopmostAt(pos);
        var overUi = shielded || top is not null;

        var hoverSel = top is null ? null : FindHandler(top.Node) as Selectable;
        if (hoverSel != _hover)
        {
            if (_hover is not null && _hover.State == WidgetState.Hover) _hover.State = WidgetState.Normal;
            _hover = hoverSel;
        }
        if (_hover is not null && _hover.State == WidgetState.Normal) _hover.State = WidgetState.Hover;

        if (pointer.Pressed)
        {
            pointer.PressStartedOnUi = false;
            // An open dropdown list takes the press first; a press elsewhere closes it.
            foreach (var d in _openDropdowns.ToArray())
            {
                if (d.OptionAt(pos) >= 0)
                {
                    d.TakeOpenPress(pos);
                    pointer.PressStartedOnUi = true;
                    _pressedHandler = null;
                    _pressedNode = null;
                    RefreshOpenDropdowns();
                    return true;
                }
                if (!(d.Node.Rect?.ContainsScreenPoint(pos) ?? false)) d.Hide();
            }
            if (shielded)
            {
                pointer.PressStartedOnUi = true;
                _pressedHandler = null;
                _pressedNode = null;
            }
            else if (top is not null)
            {
                pointer.PressStartedOnUi = true;
                _pressPosition = pos;
                _pressedNode = top.Node;
                _pressedHandler = FindHandler(top.Node);
                if (_pressedHandler is Selectable s) s.State = WidgetState.Pressed;
                Send(_pressedHandler, h => h.OnUiPointerDown(new UiPointer(pos, _pressPosition, pointer.Delta)));
            }
        }
        else if (pointer.Held && _pressedHandler is not null && pointer.Delta != Vector2.Zero)
        {
            Send(_pressedHandler, h => h.OnUiDrag(new UiPointer(pos, _pressPosition, pointer.Delta)));
        }

        if (pointer.Released)
        {
            var handler = _pressedHandler;
            var pressedNode = _pressedNode;
            _pressedHandler = null;
            _pressedNode = null;
            if (handler is Selectable s) s.State = s == _hover ? WidgetState.Hover : WidgetState.Normal;
            if (handler is not null)
            {
                var p = new UiPointer(pos, _pressPosition, pointer.Delta);
                Send(handler, h => h.OnUiPointerUp(p));
                if (top is not null && pressedNode is not null && IsSameOrBelow(top.Node, pressedNode, handler))
                {
                    Send(handler, h => h.OnUiClick(p));
                }
            }
            if (top is UiText text && pressedNode == top.Node) ClickLink(text, pos);
            overUi |= pointer.PressStartedOnUi;
        }
        RefreshOpenDropdowns();
        return overUi || (pointer.Held && pointer.PressStartedOnUi);
    }

    static bool IsSameOrBelow(Node top, Node pressed, IUiPointerHandler handler)
    {
        if (top == pressed) return true;
        // Released over another part of the same widget (its label, its handle) still counts.
        return handler is Component c && c.NodeOrNull is { } hn && IsAncestorOrSelf(hn, top);
    }

    static bool IsAncestorOrSelf(Node ancestor, Node n)
    {
        for (var x = n; x is not null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    void RefreshOpenDropdowns()
    {
        _openDropdowns.Clear();
        foreach (var d in _dropdowns)
            if (d.IsOpen) _openDropdowns.Add(d);
    }

    static IUiPointerHandler? FindHandler(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            foreach (var c in n.ComponentList)
                if (c is IUiPointerHandler h && c.IsActiveAndEnabled) return h;
        return null;
    }

    void Send(IUiPointerHandler? handler, Action<IUiPointerHandler> call)
    {
        if (handler is null) return;
        if (handler is Component c)
        {
            if (!c.Exists() || !c.IsActiveAndEnabled) return;
            _world.Call(c, _ => call(handler));
        }
        else call(handler);
    }

    void ClickLink(UiText text, Vector2 pos)
    {
        if (!text.RichText || !text.Text.Contains("<a", StringComparison.OrdinalIgnoreCase) || text.Node.Rect is not { } r) return;
        var (min, size) = r.ScreenRect;
        var layout = TextLayout.Build(text, text.Wrap ? size.X : float.PositiveInfinity);
        foreach (var piece in layout.Pieces)
        {
            if (piece.Link is null) continue;
            var origin = layout.LineOrigin(piece.Line, text.Alignment, size);
            // Layout y runs down from the top; the screen's y runs up.
            var x0 = min.X + origin.X + piece.X;
            var yTop = min.Y + size.Y - origin.Y - piece.Y;
            var h = layout.LineHeights[piece.Line];
            if (pos.X >= x0 && pos.X <= x0 + piece.Width && pos.Y <= yTop && pos.Y >= yTop - h)
            {
                var link = piece.Link;
                _world.Call(text, _ => text.RaiseLink(link));
                return;
            }
        }
    }
}
