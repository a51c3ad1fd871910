using System.Numerics;

namespace Trelvik.Engine;

/// <summary>Base of drawable UI elements (image, text, and the widgets built on them). Needs a <see cref="RectTransform"/>.</summary>
public abstract class UiElement : Component
{
    /// <summary>Whether the element catches the pointer (and so hides the battlefield behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public Color Color { get; set; } = Color.White;

    public RectTransform Rect => Node.Rect ?? throw new InvalidOperationException($"UI element '{Node.Name}' has no RectTransform.");

    /// <summary>True when the screen point is inside the element.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => Node.Rect is { } r && r.ContainsScreenPoint(screenPoint);
}
