using System.Numerics;

namespace Trelvik.Engine;

/// <summary>Draws a sprite at its node: colour tint, mirroring, sorting, and world bounds for layout.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Higher draws later (on top); equal orders draw in creation order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Extra offset in local units, used by code-driven animations (a hit wobble, a bob).</summary>
    public Vector2 AnimOffset { get; set; }

    /// <summary>Extra scale multiplier set by code-driven animations.</summary>
    public Vector2 AnimScale { get; set; } = Vector2.One;

    /// <summary>Extra rotation in degrees set by code-driven animations.</summary>
    public float AnimRotation { get; set; }

    /// <summary>The sprite's world bounding box at the node's scale and rotation (axis aligned).</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var n = Node;
            var p = n.Position;
            if (Sprite is null) return (new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            var s = n.LossyScale;
            var size = Sprite.WorldSize * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            var pivot = Sprite.Pivot;
            var lo = -size * pivot;
            var hi = size * (Vector2.One - pivot);
            var rot = n.Rotation;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            Span<Vector2> corners = stackalloc Vector2[4] { lo, new(hi.X, lo.Y), hi, new(lo.X, hi.Y) };
            foreach (var c in corners)
            {
                var r = Node.Rotate(c, rot) + new Vector2(p.X, p.Y);
                min = Vector2.Min(min, r);
                max = Vector2.Max(max, r);
            }
            return (min, max);
        }
    }

    /// <summary>World size of the bounding box.</summary>
    public Vector2 BoundsSize
    {
        get
        {
            var (min, max) = Bounds;
            return max - min;
        }
    }
}
