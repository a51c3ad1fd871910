using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

/// <summary>What a shape is filled with: a colour at each canvas point (straight alpha, 0..1 per channel).</summary>
public abstract class Paint
{
    public abstract Vector4 At(float x, float y);

    public static implicit operator Paint(Color c) => new SolidPaint(c);

    public static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex, float alpha = 1)
    {
        if (!Color.TryParseHex(hex, out var c)) throw new ArgumentException($"Not a colour: {hex}");
        return c with { A = c.A * alpha };
    }

    /// <summary>A gradient from a to b (canvas points), colours spread evenly along the stops.</summary>
    public static Paint Linear(Vector2 a, Vector2 b, params Color[] stops) => new LinearPaint(a, b, Stops.Even(stops));

    public static Paint Linear(Vector2 a, Vector2 b, params (float At, Color Color)[] stops) => new LinearPaint(a, b, new Stops(stops));

    /// <summary>A gradient from the centre outward to radius r (an ellipse when ry differs).</summary>
    public static Paint Radial(Vector2 c, float r, params Color[] stops) => new RadialPaint(c, r, r, Stops.Even(stops));

    public static Paint Radial(Vector2 c, float rx, float ry, params (float At, Color Color)[] stops) => new RadialPaint(c, rx, ry, new Stops(stops));
}
