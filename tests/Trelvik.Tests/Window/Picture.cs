using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Tests.Window;

/// <summary>A captured virtual screen (RGB, top row first) read in the engine's screen coordinates (y up).</summary>
public sealed class Picture(byte[] rgb)
{
    public const int W = Screen.Width;
    public const int H = Screen.Height;

    /// <summary>The colour at an engine screen point (y up), as bytes.</summary>
    public (int R, int G, int B) At(float x, float y)
    {
        var px = Math.Clamp((int)x, 0, W - 1);
        var py = Math.Clamp(H - 1 - (int)y, 0, H - 1);
        var i = (py * W + px) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    public (int R, int G, int B) At(Vector2 p) => At(p.X, p.Y);

    /// <summary>The colour where a world point is drawn by the standard camera.</summary>
    public (int R, int G, int B) AtWorld(float x, float y) => At(Screen.Width / 2f + x * 72f, Screen.Height / 2f + y * 72f);

    public static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 12)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>Columns (x) of a screen row band whose pixels differ from the background, left to right.</summary>
    public (int First, int Last) InkColumns(int x0, int x1, int yLow, int yHigh, (int R, int G, int B) background)
    {
        int first = -1, last = -1;
        for (var x = x0; x <= x1; x++)
            for (var y = yLow; y <= yHigh; y++)
                if (!Near(At(x, y), background, 40))
                {
                    if (first < 0) first = x;
                    last = x;
                    break;
                }
        return (first, last);
    }
}
