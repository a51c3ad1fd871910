/*
 * Sorts the stops once, so that a lookup can scan upward and blend the two around t.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

/// <summary>Colour stops on 0..1, interpolated linearly.</summary>
public sealed class Stops
{
    readonly float[] _at;
    readonly Vector4[] _c;

    public Stops((float At, Color Color)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.");
        // The sort is stable: stops sharing a position keep their given order and form a hard
        // edge.
        var s = stops.OrderBy(p => p.At).ToArray();
        _at = s.Select(p => p.At).ToArray();
        _c = s.Select(p => Paint.V(p.Color)).ToArray();
    }

    /// <summary>
    /// Three colours land at 0, 0.5 and 1; a single one sits at 0, avoiding 0/0.
    /// </summary>
    public static Stops Even(Color[] c) =>
        new(c.Select((col, i) => (c.Length == 1 ? 0f : i / (float)(c.Length - 1), col)).ToArray());

    /// <summary>
    /// Beyond either end the nearest end colour holds. With stops at 0, 0.5 and 1, t = 0.75 blends
    /// the last two equally.
    /// </summary>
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
