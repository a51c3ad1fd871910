/*
 * Box arithmetic behind shape bounds, which in turn limit the pixels a fill visits.
 */
using System.Numerics;

namespace Trelvik.Game.Art;

/// <summary>A rectangle in canvas pixels.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;

    public RectF Inflate(float by) => new(X - by, Y - by, W + 2 * by, H + 2 * by);

    public RectF Union(RectF o)
    {
        var x = MathF.Min(X, o.X);
        var y = MathF.Min(Y, o.Y);
        return new(x, y, MathF.Max(Right, o.Right) - x, MathF.Max(Bottom, o.Bottom) - y);
    }

    /// <summary>
    /// Boxes that do not overlap give a zero size, not a negative one: x spans 0..10 and 20..30
    /// give X 20, W 0.
    /// </summary>
    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        return new(x, y, MathF.Max(0, MathF.Min(Right, o.Right) - x), MathF.Max(0, MathF.Min(Bottom, o.Bottom) - y));
    }

    /// <summary>
    /// Needs at least one point: the extremes start inverted so that the first point sets all four
    /// edges. The margin is added on each side, hence twice in the size.
    /// </summary>
    public static RectF Around(IReadOnlyList<Vector2> pts, float margin)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return new(x0 - margin, y0 - margin, x1 - x0 + 2 * margin, y1 - y0 + 2 * margin);
    }
}
