using System.Numerics;

namespace Trelvik.Game.Art;

/// <summary>
/// A shape as a signed distance in pixels (negative inside, positive outside) with the box outside of which it is
/// certainly empty. Distances need only be exact near the edge: anti-aliasing and soft edges read them there.
/// Coordinates are canvas pixels, x to the right, y down.
/// </summary>
public sealed class Shape
{
    public Shape(Func<float, float, float> distance, RectF bounds)
    {
        Distance = distance;
        Bounds = bounds;
    }

    public Func<float, float, float> Distance { get; }

    public RectF Bounds { get; }

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, new RectF(cx - r, cy - r, 2 * r, 2 * r));

    public static Shape Circle(Vector2 c, float r) => Circle(c.X, c.Y, r);

    /// <summary>An axis-aligned ellipse; the distance is the usual first-order estimate, good at the rim.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        rx = MathF.Max(rx, 1e-3f);
        ry = MathF.Max(ry, 1e-3f);
        return new((x, y) =>
        {
            var u = (x - cx) / rx;
            var v = (y - cy) / ry;
            var k0 = MathF.Sqrt(u * u + v * v);
            if (k0 < 1e-5f) return -MathF.Min(rx, ry);
            var gu = u / rx;
            var gv = v / ry;
            var k1 = MathF.Sqrt(gu * gu + gv * gv);
            return k0 * (k0 - 1) / k1;
        }, new RectF(cx - rx, cy - ry, 2 * rx, 2 * ry));
    }

    /// <summary>An ellipse turned by <paramref name="degrees"/> about its centre.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry, float degrees) =>
        Ellipse(0, 0, rx, ry).Transformed(cx, cy, degrees);

    public static Shape RoundRect(float x, float y, float w, float h, float r)
    {
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        var cx = x + w / 2;
        var cy = y + h / 2;
        var hx = w / 2 - r;
        var hy = h / 2 - r;
        return new((px, py) =>
        {
            var qx = MathF.Abs(px - cx) - hx;
            var qy = MathF.Abs(py - cy) - hy;
            var ox = MathF.Max(qx, 0);
            var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, new RectF(x, y, w, h));
    }

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0);

    /// <summary>A line from a to b with round ends, <paramref name="width"/> thick.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float width)
    {
        var r = width / 2;
        return new((x, y) => SegmentDistance(new Vector2(x, y), a, b) - r, RectF.Around(new[] { a, b }, r));
    }

    /// <summary>A line whose thickness runs from <paramref name="wa"/> at a to <paramref name="wb"/> at b.</summary>
    public static Shape Taper(Vector2 a, Vector2 b, float wa, float wb)
    {
        var ab = b - a;
        var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        return new((x, y) =>
        {
            var p = new Vector2(x, y) - a;
            var t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0, 1);
            return (p - ab * t).Length() - (wa + (wb - wa) * t) / 2;
        }, RectF.Around(new[] { a, b }, MathF.Max(wa, wb) / 2));
    }

    /// <summary>A closed polygon (any winding, may be concave); exact distance.</summary>
    public static Shape Polygon(params Vector2[] pts)
    {
        var v = (Vector2[])pts.Clone();
        return new((x, y) =>
        {
            var p = new Vector2(x, y);
            var d = (p - v[0]).LengthSquared();
            var s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0, 1);
                var b = w - e * t;
                d = MathF.Min(d, b.LengthSquared());
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }, RectF.Around(v, 0));
    }

    /// <summary>A regular star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float degrees = 0)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (degrees - 90 + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>A stroke along a polyline, round joins and ends.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> pts, float width)
    {
        var v = pts.ToArray();
        var r = width / 2;
        return new((x, y) =>
        {
            var p = new Vector2(x, y);
            var d = float.MaxValue;
            for (var i = 0; i + 1 < v.Length; i++) d = MathF.Min(d, SegmentDistance(p, v[i], v[i + 1]));
            return d - r;
        }, RectF.Around(v, r));
    }

    /// <summary>A stroke along a quadratic curve from a through control c to b.</summary>
    public static Shape Curve(Vector2 a, Vector2 c, Vector2 b, float width, int steps = 16) =>
        Polyline(Bezier.Quadratic(a, c, b, steps), width);

    /// <summary>A stroke along a cubic curve.</summary>
    public static Shape Curve(Vector2 a, Vector2 c1, Vector2 c2, Vector2 b, float width, int steps = 20) =>
        Polyline(Bezier.Cubic(a, c1, c2, b, steps), width);

    /// <summary>The filled region enclosed by a closed outline of cubic pieces (each piece: c1, c2, end).</summary>
    public static Shape Outline(Vector2 start, params (Vector2 C1, Vector2 C2, Vector2 End)[] pieces)
    {
        var pts = new List<Vector2> { start };
        var at = start;
        foreach (var (c1, c2, end) in pieces)
        {
            var seg = Bezier.Cubic(at, c1, c2, end, 14);
            for (var i = 1; i < seg.Length; i++) pts.Add(seg[i]);
            at = end;
        }
        if ((pts[^1] - pts[0]).LengthSquared() < 1e-4f) pts.RemoveAt(pts.Count - 1);
        return Polygon(pts.ToArray());
    }

    /// <summary>
    /// The same shape with its distances sampled once on the pixel grid (within <paramref name="margin"/> pixels of
    /// its box) and read back bilinearly: many fills of one complicated outline then cost one evaluation each pixel.
    /// </summary>
    public Shape Baked(float margin = 24)
    {
        var b = Bounds.Inflate(margin);
        var x0 = (int)MathF.Floor(b.X);
        var y0 = (int)MathF.Floor(b.Y);
        var w = (int)MathF.Ceiling(b.W) + 2;
        var h = (int)MathF.Ceiling(b.H) + 2;
        var grid = new float[w * h];
        var d = Distance;
        Parallel.For(0, h, j =>
        {
            for (var i = 0; i < w; i++) grid[j * w + i] = d(x0 + i + 0.5f, y0 + j + 0.5f);
        });
        return new((x, y) =>
        {
            var u = x - x0 - 0.5f;
            var v = y - y0 - 0.5f;
            if (u < 0 || v < 0 || u >= w - 1 || v >= h - 1) return d(x, y);
            var iu = (int)u;
            var iv = (int)v;
            var fu = u - iu;
            var fv = v - iv;
            var k = iv * w + iu;
            var top = grid[k] + (grid[k + 1] - grid[k]) * fu;
            var bottom = grid[k + w] + (grid[k + w + 1] - grid[k + w]) * fu;
            return top + (bottom - top) * fv;
        }, Bounds);
    }

    // ---------------------------------------------------------------- combining

    public Shape Union(Shape o)
    {
        var a = Distance;
        var b = o.Distance;
        return new((x, y) => MathF.Min(a(x, y), b(x, y)), Bounds.Union(o.Bounds));
    }

    public Shape Intersect(Shape o)
    {
        var a = Distance;
        var b = o.Distance;
        return new((x, y) => MathF.Max(a(x, y), b(x, y)), Bounds.Intersect(o.Bounds));
    }

    public Shape Subtract(Shape o)
    {
        var a = Distance;
        var b = o.Distance;
        return new((x, y) => MathF.Max(a(x, y), -b(x, y)), Bounds);
    }

    /// <summary>A smooth union: the two melt together over about <paramref name="k"/> pixels.</summary>
    public Shape Blend(Shape o, float k)
    {
        var a = Distance;
        var b = o.Distance;
        return new((x, y) =>
        {
            var da = a(x, y);
            var db = b(x, y);
            var h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0, 1);
            return db + (da - db) * h - k * h * (1 - h);
        }, Bounds.Union(o.Bounds).Inflate(k));
    }

    /// <summary>Grows (positive) or shrinks (negative) the shape by <paramref name="by"/> pixels.</summary>
    public Shape Grow(float by)
    {
        var a = Distance;
        return new((x, y) => a(x, y) - by, Bounds.Inflate(MathF.Max(by, 0)));
    }

    /// <summary>The band of <paramref name="width"/> pixels along the shape's edge.</summary>
    public Shape Ring(float width)
    {
        var a = Distance;
        var r = width / 2;
        return new((x, y) => MathF.Abs(a(x, y)) - r, Bounds.Inflate(r));
    }

    public Shape Moved(float dx, float dy)
    {
        var a = Distance;
        return new((x, y) => a(x - dx, y - dy), new RectF(Bounds.X + dx, Bounds.Y + dy, Bounds.W, Bounds.H));
    }

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about the origin, then moved by (dx, dy).</summary>
    public Shape Transformed(float dx, float dy, float degrees, float scale = 1)
    {
        var a = Distance;
        var rad = degrees * MathF.PI / 180f;
        var c = MathF.Cos(rad);
        var s = MathF.Sin(rad);
        var b = Bounds;
        Span<Vector2> corners = stackalloc Vector2[4] { new(b.X, b.Y), new(b.Right, b.Y), new(b.Right, b.Bottom), new(b.X, b.Bottom) };
        var moved = new Vector2[4];
        for (var i = 0; i < 4; i++)
            moved[i] = new Vector2(dx + scale * (corners[i].X * c - corners[i].Y * s), dy + scale * (corners[i].X * s + corners[i].Y * c));
        return new((x, y) =>
        {
            var px = (x - dx) / scale;
            var py = (y - dy) / scale;
            return a(px * c + py * s, -px * s + py * c) * scale;
        }, RectF.Around(moved, 1));
    }

    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0, 1);
        return (p - a - ab * t).Length();
    }
}
