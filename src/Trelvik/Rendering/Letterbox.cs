using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Rendering;

/// <summary>
/// How the fixed virtual screen sits in a window of any size: scaled uniformly to fit and centred, with bars on
/// the two sides that are left over. Maps the pointer back from window pixels (y down, origin top left) to the
/// engine's screen (y up, origin bottom left).
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight)
{
    /// <summary>The letterbox for a window of the given size in pixels (a zero or negative size counts as 1).</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / (float)Screen.Width, h / (float)Screen.Height);
        var offset = new Vector2((w - Screen.Width * scale) / 2f, (h - Screen.Height * scale) / 2f);
        return new Letterbox(scale, offset, w, h);
    }

    /// <summary>The virtual screen's area inside the window, in window pixels (x, y of the top left; width, height).</summary>
    public (float X, float Y, float Width, float Height) Viewport => (Offset.X, Offset.Y, Screen.Width * Scale, Screen.Height * Scale);

    /// <summary>A window pixel to the engine's screen point; points in the bars map outside 0..1920 × 0..1080.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        var x = (window.X - Offset.X) / Scale;
        var yDown = (window.Y - Offset.Y) / Scale;
        return new Vector2(x, Screen.Height - yDown);
    }

    /// <summary>An engine screen point to the window pixel it is drawn at.</summary>
    public Vector2 ScreenToWindow(Vector2 screen)
        => new(Offset.X + screen.X * Scale, Offset.Y + (Screen.Height - screen.Y) * Scale);
}
