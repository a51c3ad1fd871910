using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// A line through points inside the element's rectangle (charts): each point is a fraction of the rectangle, x from
/// its left and y from its bottom edge, drawn <see cref="Width"/> canvas units thick in <see cref="UiElement.Color"/>.
/// A point outside 0..1 is drawn where it falls, past the rectangle.
/// </summary>
public sealed class UiPolyline : UiElement
{
    List<Vector2> _points = new();

    /// <summary>The points in order; set a new list to change the line (the list is kept, not copied).</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set => _points = value as List<Vector2> ?? new List<Vector2>(value);
    }

    public float Width { get; set; } = 3;

    public UiPolyline() => RaycastTarget = false;
}
