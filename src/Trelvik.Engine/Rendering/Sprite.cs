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
