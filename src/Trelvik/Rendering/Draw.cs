using System.Numerics;
using Trelvik.Engine;
using RlColor = Raylib_cs.Color;

namespace Trelvik.Rendering;

/// <summary>Conversions between the engine's screen (y up) and raylib's drawing space (y down), and of colours.</summary>
internal static class Draw
{
    /// <summary>An engine screen point in drawing coordinates: the virtual screen with y running down.</summary>
    public static Vector2 ToCanvas(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    /// <summary>The top-left corner, in drawing coordinates, of a rectangle given by its lower-left corner and size in screen coordinates.</summary>
    public static Vector2 TopLeft(Vector2 min, Vector2 size) => new(min.X, Screen.Height - (min.Y + size.Y));

    public static RlColor ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
