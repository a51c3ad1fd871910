using System.Numerics;
using Trelvik.Tests.EndToEnd;

namespace Trelvik.Tests.Shell;

/// <summary>
/// Where the shell's screens put things on the 1920 × 1080 virtual screen (y up) and the colours they are drawn
/// in, for window tests that find their way through the menus by what the window shows.
/// </summary>
internal static class ShellLayout
{
    // The cream of the cards, the orange of the buttons, the green of a ticked consent box.
    public static readonly (int R, int G, int B) Cream = (255, 246, 230);
    public static readonly (int R, int G, int B) Orange = (254, 136, 70);
    public static readonly (int R, int G, int B) Ticked = (107, 196, 92);

    public static readonly Vector2 RandomButtonEdge = new(1020, 340);
    public static readonly Vector2 CustomButtonEdge = new(520, 340);
    public static readonly Vector2 ConsentBox = new(715, 195);
    public static readonly Vector2 CustomButton = new(710, 340);
    public static readonly Vector2 CustomCardMargin = new(480, 540);
    public static readonly Vector2 CustomStart = new(1150, 285);
    public static readonly Vector2 PanelCardMargin = new(580, 540);

    public static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int by = 30) => !Capture.Differ(a, b, by);

    /// <summary>Whether the window shows about <paramref name="colour"/> at a point of the virtual screen.</summary>
    public static bool Shows(Capture c, Vector2 screen, (int R, int G, int B) colour)
        => Near(c.At(GameProcess.Box(c).ScreenToWindow(screen)), colour);
}
