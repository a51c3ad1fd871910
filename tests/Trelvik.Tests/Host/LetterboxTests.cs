/*
 * Checks how the 1920 by 1080 virtual screen is fitted into a window of another size and how
 * points map between the two. Letterbox.Fit gives a scale, an offset and a viewport; the tests
 * check these figures first, then use the viewport's corners to check the mapping. Window points
 * count y down from the top, screen points count y up from the bottom.
 */
using System.Numerics;
using Trelvik.Rendering;

namespace Trelvik.Tests.Host;

public sealed class LetterboxTests
{
    /// <summary>
    /// The smaller of the two ratios wins. For 1600x1200 that is 1600/1920, so the picture is 900
    /// high and the remaining 300 is split into two bars of 150.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 0, 0)]
    [InlineData(1280, 720, 2f / 3f, 0, 0)]
    [InlineData(800, 450, 800f / 1920f, 0, 0)]
    [InlineData(1600, 1200, 1600f / 1920f, 0, 150)]   // taller than 16:9: bars above and below
    [InlineData(2560, 1080, 1f, 320, 0)]              // wider: bars left and right
    public void The_virtual_screen_fits_whole_and_centred(int w, int h, float scale, float offX, float offY)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offX, box.Offset.X, 2);
        Assert.Equal(offY, box.Offset.Y, 2);
        var (x, y, vw, vh) = box.Viewport;
        Assert.True(x >= 0 && y >= 0 && x + vw <= w + 0.01f && y + vh <= h + 0.01f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(1600, 1200)]
    [InlineData(2560, 1080)]
    public void The_pointer_maps_back_with_y_up_from_the_bottom_left(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        var (x, y, vw, vh) = box.Viewport;
        // The window's top-left corner of the picture is the screen's top-left, (0, 1080).
        AssertNear(new Vector2(0, 1080), box.WindowToScreen(new Vector2(x, y)));
        AssertNear(new Vector2(1920, 0), box.WindowToScreen(new Vector2(x + vw, y + vh)));
        AssertNear(new Vector2(960, 540), box.WindowToScreen(new Vector2(w / 2f, h / 2f)));
        var p = new Vector2(333, 777);
        AssertNear(p, box.WindowToScreen(box.ScreenToWindow(p)));
    }

    [Fact]
    public void A_point_in_a_bar_lies_off_the_screen()
    {
        // The top bar is 150 high, so y = 10 lies 140 window pixels above the picture, or 168
        // screen units: Y comes out near 1248.
        var box = Letterbox.Fit(1600, 1200);
        Assert.True(box.WindowToScreen(new Vector2(800, 10)).Y > 1080);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    public void A_degenerate_window_still_gives_a_finite_mapping(int w, int h)
    {
        // The scale has to stay positive even for no size at all, or the mapping back to the
        // screen would have no finite answer.
        var box = Letterbox.Fit(w, h);
        Assert.True(box.Scale > 0 && float.IsFinite(box.WindowToScreen(Vector2.Zero).X));
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
