/*
 * Colours a point by its projection onto the line through a and b.
 */
using System.Numerics;

namespace Trelvik.Game.Art;

public sealed class LinearPaint(Vector2 a, Vector2 b, Stops stops) : Paint
{
    /// <summary>
    /// Dividing by the squared length puts b at 1; the floor avoids 0/0 when a equals b.
    /// </summary>
    readonly Vector2 _d = (b - a) / MathF.Max((b - a).LengthSquared(), 1e-6f);

    public override Vector4 At(float x, float y) => stops.At(Vector2.Dot(new Vector2(x, y) - a, _d));
}
