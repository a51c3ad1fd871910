/*
 * Samples curves at even steps of the parameter, not of distance, by weighting the control points.
 */
using System.Numerics;

namespace Trelvik.Game.Art;

/// <summary>Points along Bézier curves.</summary>
public static class Bezier
{
    public static Vector2[] Quadratic(Vector2 a, Vector2 c, Vector2 b, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            // Needs steps of at least 1: zero gives 0/0, a NaN point.
            var t = i / (float)steps;
            var u = 1 - t;
            pts[i] = u * u * a + 2 * u * t * c + t * t * b;
        }
        return pts;
    }

    public static Vector2[] Cubic(Vector2 a, Vector2 c1, Vector2 c2, Vector2 b, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            // The weights sum to 1; halfway they are 1/8, 3/8, 3/8, 1/8.
            pts[i] = u * u * u * a + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * b;
        }
        return pts;
    }
}
