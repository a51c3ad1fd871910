using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// A picture made in code: RGBA pixels (row 0 at the top), a pivot as a fraction of the size, and how many pixels
/// make one world unit. The host uploads it to the graphics card once, the first time it is drawn.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, width × height × 4, top row first. Straight (not premultiplied) alpha.</summary>
    public byte[] Pixels { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Pivot as a fraction of the size, from the bottom left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Drawn with soldiers and other many-copy pictures from one atlas.</summary>
    public bool Batched { get; init; }

    /// <summary>
    /// Repeated along its x axis at its own proportions instead of stretched: a renderer whose node is scaled
    /// further along x than along y draws more copies side by side, each as wide as the picture is at the y scale,
    /// the last one cut off at the far end. Route bars use it so their chevrons keep their shape at any length.
    /// A renderer that cannot repeat stretches the picture as usual.
    /// </summary>
    public bool TileX { get; init; }

    /// <summary>
    /// With <see cref="TileX"/>: copies of the pattern per second of game time by which it slides towards the
    /// picture's left (−x) edge, so a route's chevrons flow the way its soldiers travel. 0 keeps it still.
    /// </summary>
    public float ScrollSpeed { get; init; }

    /// <summary>Host-side cache slot (texture handle); the engine never reads it.</summary>
    public object? HostData { get; set; }

    public override string ToString() => $"Sprite({Name} {Width}x{Height})";
}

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

/// <summary>A soft 2D light: drawn as an additive glow of its colour around its node.</summary>
public sealed class Light2D : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Radius of the glow in world units.</summary>
    public float Radius { get; set; } = 1f;

    public float Intensity { get; set; } = 1f;
}
