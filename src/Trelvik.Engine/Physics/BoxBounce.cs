using System.Numerics;

namespace Trelvik.Engine;

/// <summary>How far, and which way, a circle must move to leave a box it overlaps.</summary>
internal static class BoxBounce
{
    /// <summary>
    /// The world direction and depth that push the circle <paramref name="c"/> out of the box <paramref name="s"/>;
    /// false when they do not overlap. A centre inside the box leaves through the nearest face.
    /// </summary>
    public static bool PushOut(in WorldShape c, in WorldShape s, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = 0;
        if (c.Max.X <= s.Min.X || s.Max.X <= c.Min.X || c.Max.Y <= s.Min.Y || s.Max.Y <= c.Min.Y) return false;
        var l = s.ToLocal(c.Center);
        var e = s.Extents;
        var q = new Vector2(Math.Clamp(l.X, -e.X, e.X), Math.Clamp(l.Y, -e.Y, e.Y));
        Vector2 n;
        if (q == l)
        {
            // The centre is inside the box: out through the nearest face.
            var dx = e.X - MathF.Abs(l.X);
            var dy = e.Y - MathF.Abs(l.Y);
            if (dx < dy) { n = new Vector2(l.X < 0 ? -1 : 1, 0); depth = dx + c.Radius; }
            else { n = new Vector2(0, l.Y < 0 ? -1 : 1); depth = dy + c.Radius; }
        }
        else
        {
            var d = l - q;
            var dist = d.Length();
            if (dist >= c.Radius) return false;
            n = d / dist;
            depth = c.Radius - dist;
        }
        // Back from the box's frame into the world.
        normal = new Vector2(n.X * s.Cos - n.Y * s.Sin, n.X * s.Sin + n.Y * s.Cos);
        return true;
    }
}
