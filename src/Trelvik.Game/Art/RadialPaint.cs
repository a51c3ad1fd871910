/*
 * Colours a point by its distance from c measured in radii, so the rim lies at 1.
 */
using System.Numerics;

namespace Trelvik.Game.Art;

public sealed class RadialPaint(Vector2 c, float rx, float ry, Stops stops) : Paint
{
    public override Vector4 At(float x, float y)
    {
        var u = (x - c.X) / rx;
        var v = (y - c.Y) / ry;
        return stops.At(MathF.Sqrt(u * u + v * v));
    }
}
