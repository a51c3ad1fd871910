/*
 * Holds a circle or a turned box with its world bounds, and answers point, overlap and ray tests
 * on it. Circle and Box go through the private constructor, which works out Min and Max once from
 * the other fields. Overlap picks a routine by the kinds of the two shapes. Tests against a box
 * mostly turn the point or ray into its own frame, where the sides are plain comparisons with the
 * half extents.
 */
using System.Numerics;

namespace Trelvik.Engine;

/// <summary>A collider's shape in world space: a circle or a turned box.</summary>
public readonly struct WorldShape
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;
    /// <summary>Radius of a circle; half extents (x, y) of a box.</summary>
    public readonly Vector2 Extents;
    /// <summary>Cosine and sine of the box's rotation.</summary>
    public readonly float Cos, Sin;
    public readonly Vector2 Min, Max;

    WorldShape(bool circle, Vector2 center, Vector2 extents, float cos, float sin)
    {
        IsCircle = circle;
        Center = center;
        Extents = extents;
        Cos = cos;
        Sin = sin;
        if (circle)
        {
            Min = center - new Vector2(extents.X);
            Max = center + new Vector2(extents.X);
        }
        else
        {
            // Half size of the upright box around the turned one: each side adds its projection on
            // the axis. Half extents (2, 1) turned by 90 degrees give about (1, 2).
            var ex = MathF.Abs(cos) * extents.X + MathF.Abs(sin) * extents.Y;
            var ey = MathF.Abs(sin) * extents.X + MathF.Abs(cos) * extents.Y;
            Min = center - new Vector2(ex, ey);
            Max = center + new Vector2(ex, ey);
        }
    }

    public float Radius => Extents.X;

    /// <summary>The same shape to the bit (so every test of it answers the same).</summary>
    internal bool SameAs(in WorldShape o) =>
        IsCircle == o.IsCircle && Bits(Center.X) == Bits(o.Center.X) && Bits(Center.Y) == Bits(o.Center.Y)
        && Bits(Extents.X) == Bits(o.Extents.X) && Bits(Extents.Y) == Bits(o.Extents.Y)
        && Bits(Cos) == Bits(o.Cos) && Bits(Sin) == Bits(o.Sin);

    /// <summary>
    /// Unlike ==, comparing bits makes a NaN equal to itself and tells 0 from -0.
    /// </summary>
    static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

    public static WorldShape Circle(Vector2 center, float radius) => new(true, center, new Vector2(radius, radius), 1, 0);

    public static WorldShape Box(Vector2 center, Vector2 halfExtents, float rotationDegrees)
    {
        var a = rotationDegrees * MathF.PI / 180f;
        return new(false, center, halfExtents, MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>A world point in the box's own frame.</summary>
    public Vector2 ToLocal(Vector2 p)
    {
        var d = p - Center;
        return new Vector2(d.X * Cos + d.Y * Sin, -d.X * Sin + d.Y * Cos);
    }

    public bool Contains(Vector2 p)
    {
        // The edge counts as inside here, while Overlap leaves touching out.
        if (IsCircle) return Vector2.DistanceSquared(p, Center) <= Extents.X * Extents.X;
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Extents.X && MathF.Abs(l.Y) <= Extents.Y;
    }

    /// <summary>True when the two shapes overlap (touching counts as not overlapping).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Extents.X + b.Extents.X;
            return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (a.IsCircle) return CircleBox(a, b);
        if (b.IsCircle) return CircleBox(b, a);
        return BoxBox(a, b);
    }

    static bool CircleBox(in WorldShape c, in WorldShape box)
    {
        var l = box.ToLocal(c.Center);
        // The point of the box nearest the circle's centre; a centre inside the box is its own
        // nearest point, at distance 0. Half extents must not be negative, or Math.Clamp throws.
        var q = new Vector2(Math.Clamp(l.X, -box.Extents.X, box.Extents.X), Math.Clamp(l.Y, -box.Extents.Y, box.Extents.Y));
        return Vector2.DistanceSquared(l, q) < c.Extents.X * c.Extents.X;
    }

    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Two boxes are apart exactly when a gap shows along one of their four side directions, so
        // one such axis settles it.
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = new Vector2(a.Cos, a.Sin);
        axes[1] = new Vector2(-a.Sin, a.Cos);
        axes[2] = new Vector2(b.Cos, b.Sin);
        axes[3] = new Vector2(-b.Sin, b.Cos);
        var d = b.Center - a.Center;
        foreach (var axis in axes)
        {
            var ra = a.Extents.X * MathF.Abs(Vector2.Dot(axis, axes[0])) + a.Extents.Y * MathF.Abs(Vector2.Dot(axis, axes[1]));
            var rb = b.Extents.X * MathF.Abs(Vector2.Dot(axis, axes[2])) + b.Extents.Y * MathF.Abs(Vector2.Dot(axis, axes[3]));
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb) return false;
        }
        return true;
    }

    /// <summary>Distance along a unit ray to where it enters the shape, or null when it misses within maxDistance.</summary>
    public float? RayEntry(Vector2 origin, Vector2 dir, float maxDistance)
    {
        if (IsCircle)
        {
            var m = origin - Center;
            var b = Vector2.Dot(m, dir);
            var c = m.LengthSquared() - Extents.X * Extents.X;
            if (c > 0 && b > 0) return null;
            // Discriminant of t² + 2bt + c = 0, which needs a unit dir. From (-5, 0) along (1, 0)
            // to a unit circle at the origin: b = -5, c = 24, disc = 1, so t = 4.
            var disc = b * b - c;
            if (disc < 0) return null;
            var t = -b - MathF.Sqrt(disc);
            // The origin is inside the circle and the near crossing lies behind it.
            if (t < 0) t = 0;
            return t <= maxDistance ? t : null;
        }
        var o = ToLocal(origin);
        // A direction is only turned, not shifted by Center as ToLocal would do; its length stays,
        // so distances remain world units.
        var dl = new Vector2(dir.X * Cos + dir.Y * Sin, -dir.X * Sin + dir.Y * Cos);
        // Starting at 0 drops crossings behind the origin and makes an origin inside the box
        // return 0.
        float tmin = 0, tmax = maxDistance;
        for (var i = 0; i < 2; i++)
        {
            var oi = i == 0 ? o.X : o.Y;
            var di = i == 0 ? dl.X : dl.Y;
            var e = i == 0 ? Extents.X : Extents.Y;
            // Parallel to this pair of sides, the ray stays between them or never gets there;
            // dividing by di would be meaningless.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -e || oi > e) return null;
                continue;
            }
            var t1 = (-e - oi) / di;
            var t2 = (e - oi) / di;
            // A negative di meets the far side first; t1 must be the entry.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        return tmin;
    }
}
