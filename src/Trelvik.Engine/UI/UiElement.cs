using System.Numerics;

namespace Trelvik.Engine;

/// <summary>What a UI pointer callback is told.</summary>
public readonly record struct UiPointer(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>
/// A component that takes the pointer on UI. The UI system sends a press to the first component implementing this
/// on the topmost element under the pointer or on its ancestors; that component then gets the drag, the release
/// and (when released over the element it pressed) the click.
/// </summary>
public interface IUiPointerHandler
{
    void OnUiPointerDown(UiPointer p) { }
    void OnUiDrag(UiPointer p) { }
    void OnUiPointerUp(UiPointer p) { }
    void OnUiClick(UiPointer p) { }
}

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

/// <summary>Marks the top of a UI tree; children draw in hierarchy order, later siblings over earlier ones.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; the UI system hit-tests the highest first.</summary>
    public int SortOrder { get; set; }
}

/// <summary>How a picture fills its rectangle.</summary>
public enum ImageKind
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>A rounded panel: the corners keep their size (nine-slice) with the given corner radius.</summary>
    Sliced,
}

/// <summary>A picture or a plain coloured rectangle (no sprite), optionally with rounded corners.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite { get; set; }

    public ImageKind Kind { get; set; } = ImageKind.Simple;

    /// <summary>Corner radius in canvas units for rounded rectangles drawn without a sprite, and the slice size for sliced sprites.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Outline colour and width in canvas units (0: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    /// <summary>Fill amount 0..1 from left to right (progress bars).</summary>
    public float FillAmount { get; set; } = 1f;
}
