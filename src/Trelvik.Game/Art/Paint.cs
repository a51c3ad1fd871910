using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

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

public sealed class SolidPaint(Color c) : Paint
{
    readonly Vector4 _v = V(c);

    public override Vector4 At(float x, float y) => _v;
}

/// <summary>Colour stops on 0..1, interpolated linearly.</summary>
public sealed class Stops
{
    readonly float[] _at;
    readonly Vector4[] _c;

    public Stops((float At, Color Color)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.");
        var s = stops.OrderBy(p => p.At).ToArray();
        _at = s.Select(p => p.At).ToArray();
        _c = s.Select(p => Paint.V(p.Color)).ToArray();
    }

    public static Stops Even(Color[] c) =>
        new(c.Select((col, i) => (c.Length == 1 ? 0f : i / (float)(c.Length - 1), col)).ToArray());

    public Vector4 At(float t)
    {
        if (t <= _at[0]) return _c[0];
        for (var i = 1; i < _at.Length; i++)
            if (t <= _at[i])
            {
                var k = (t - _at[i - 1]) / MathF.Max(_at[i] - _at[i - 1], 1e-6f);
                return Vector4.Lerp(_c[i - 1], _c[i], k);
            }
        return _c[^1];
    }
}

public sealed class LinearPaint(Vector2 a, Vector2 b, Stops stops) : Paint
{
    readonly Vector2 _d = (b - a) / MathF.Max((b - a).LengthSquared(), 1e-6f);

    public override Vector4 At(float x, float y) => stops.At(Vector2.Dot(new Vector2(x, y) - a, _d));
}

public sealed class RadialPaint(Vector2 c, float rx, float ry, Stops stops) : Paint
{
    public override Vector4 At(float x, float y)
    {
        var u = (x - c.X) / rx;
        var v = (y - c.Y) / ry;
        return stops.At(MathF.Sqrt(u * u + v * v));
    }
}

/// <summary>Any colour function, for textures such as dough grain or grass.</summary>
public sealed class FuncPaint(Func<float, float, Vector4> f) : Paint
{
    public override Vector4 At(float x, float y) => f(x, y);
}
