using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// A UI rectangle in canvas units (the virtual screen's pixels): anchors and pivot as fractions, an anchored
/// position of the pivot relative to the anchor reference point, and a size delta added to the anchored span.
/// It owns its node's local position, so a node placed by world position (a label created at a screen point)
/// and one placed by anchors agree.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Sets both anchors at once.</summary>
    public void Anchor(Vector2 both)
    {
        _anchorMin = both;
        _anchorMax = both;
    }

    /// <summary>Size of the parent's rectangle (the virtual screen at the top).</summary>
    public Vector2 ParentSize => ParentRect?.Size ?? new Vector2(Screen.Width, Screen.Height);

    RectTransform? ParentRect => NodeOrNull?.Parent?.Rect;

    /// <summary>The rectangle's own size: the anchored span of the parent plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentSize;
            return p * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the size by changing the size delta (like setting the width and height in an editor).</summary>
    public void SetSize(Vector2 size) => _sizeDelta = size - ParentSize * (_anchorMax - _anchorMin);

    /// <summary>Lower-left corner relative to the pivot, in local units.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>Upper-right corner relative to the pivot, in local units.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>Where the anchors put the pivot in the parent's local space, before the anchored position.</summary>
    Vector2 AnchorReference()
    {
        var parent = ParentRect;
        Vector2 size, min;
        if (parent is null)
        {
            // The top of a UI tree sits in screen space: the parent rectangle is the virtual screen from (0, 0).
            size = new Vector2(Screen.Width, Screen.Height);
            min = Vector2.Zero;
            var parentNode = NodeOrNull?.Parent;
            if (parentNode is not null)
            {
                var pp = parentNode.Position;
                min -= new Vector2(pp.X, pp.Y);
            }
        }
        else
        {
            size = parent.Size;
            min = -size * parent.Pivot;
        }
        return min + size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    internal Vector2 LocalPivotPosition() => AnchorReference() + _anchoredPosition;

    internal void SetLocalPivotPosition(Vector2 local) => _anchoredPosition = local - AnchorReference();

    /// <summary>The rectangle on the virtual screen (x, y of the lower-left corner; width, height), scale included.</summary>
    public (Vector2 Min, Vector2 Size) ScreenRect
    {
        get
        {
            var n = Node;
            var p = n.Position;
            var s = n.LossyScale;
            var size = Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            return (new Vector2(p.X, p.Y) - size * _pivot, size);
        }
    }

    public bool ContainsScreenPoint(Vector2 point)
    {
        var (min, size) = ScreenRect;
        return point.X >= min.X && point.Y >= min.Y && point.X <= min.X + size.X && point.Y <= min.Y + size.Y;
    }
}
