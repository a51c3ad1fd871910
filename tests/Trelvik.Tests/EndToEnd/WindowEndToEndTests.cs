using System.Buffers.Binary;
using System.Numerics;
using Trelvik.Rendering;

namespace Trelvik.Tests.EndToEnd;

/// <summary>
/// The real program in a real window: started with a fresh configuration folder and a fixed seed, driven with
/// synthetic input, checked by what the window shows.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class WindowEndToEndTests
{
    // A start whose player tower has a neighbour in clear sight (no menu, tower or monster on the way).
    const int Seed = 21;

    static float Luma((int R, int G, int B) c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    static float Distance((int R, int G, int B) a, (int R, int G, int B) b)
        => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>Points along the middle of the way between two towers, in window pixels, clear of the towers and their labels.</summary>
    static List<Vector2> Way(Letterbox box, Vector2 a, Vector2 b)
    {
        var list = new List<Vector2>();
        for (var t = 0.3f; t <= 0.701f; t += 0.025f) list.Add(box.ScreenToWindow(Vector2.Lerp(a, b, t)));
        return list;
    }

    static float Changed(Capture before, Capture after, List<Vector2> points)
        => points.Count(p => Capture.Differ(before.At(p), after.At(p))) / (float)points.Count;

    /// <summary>
    /// How much of the route drawn in <paramref name="withRoute"/> still shows in <paramref name="now"/>: the points the
    /// route changed that still look as they did with it. What else comes to cross the way meanwhile (a computer's
    /// route, soldiers) changes them again and does not count as the route staying.
    /// </summary>
    static float Stayed(Capture before, Capture withRoute, Capture now, List<Vector2> points)
    {
        var drawn = points.Where(p => Capture.Differ(before.At(p), withRoute.At(p))).ToList();
        return drawn.Count == 0 ? 0 : drawn.Count(p => !Capture.Differ(withRoute.At(p), now.At(p), 24)) / (float)drawn.Count;
    }

    [Fact]
    public void The_battlefield_is_drawn_and_every_tower_has_a_readable_label()
    {
        var layout = BattleLayout.Of(Seed);
        using var game = GameProcess.Start(Seed);
        // The backdrop fills the screen: no pixel of it is the black of the bars or the renderer's empty colour.
        var corners = new[] { new Vector2(20, 20), new Vector2(1900, 20), new Vector2(20, 1060), new Vector2(1900, 1060), new Vector2(960, 540) };
        bool Filled(Capture c) => corners.All(p => c.At(GameProcess.Box(c).ScreenToWindow(p)) is var colour && colour != (0, 0, 0) && colour != (28, 36, 32));
        var shot = game.WaitUntil(Filled, 10, "the backdrop over the whole screen");
        var box = GameProcess.Box(shot);

        Assert.Equal(21, layout.Towers.Count);
        // Every label in sight: the ones a menu panel lies over are hidden by the panel, not by the renderer.
        var inSight = layout.Towers.Where(t => !t.Covered).ToList();
        Assert.True(inSight.Count >= 10, $"only {inSight.Count} towers in sight");
        foreach (var tower in inSight)
        {
            var (min, size) = tower.Label;
            Assert.True(size.X > 0, "a tower without a label");
            var topLeft = box.ScreenToWindow(new Vector2(min.X, min.Y + size.Y));
            var bottomRight = box.ScreenToWindow(new Vector2(min.X + size.X, min.Y));
            var pixels = new List<(int R, int G, int B)>();
            for (var y = (int)topLeft.Y; y <= (int)bottomRight.Y; y++)
                for (var x = (int)topLeft.X; x <= (int)bottomRight.X; x++)
                    pixels.Add(shot.At(x, y));
            // What is behind the text: the commonest colour, roughly (the median by brightness).
            var behind = pixels.OrderBy(Luma).ElementAt(pixels.Count / 2);
            // Glyphs stand out from what is behind them (fill and outline) in a good number of pixels.
            var ink = pixels.Count(c => Distance(c, behind) > 110);
            Assert.True(ink >= 40, $"the label of the tower at {tower.Screen} shows {ink} pixels of ink");
        }
    }

    [Fact]
    public void A_drag_from_the_players_tower_lays_a_visible_route_and_a_click_on_it_removes_it()
    {
        var layout = BattleLayout.Of(Seed);
        var from = layout.Player;
        var to = layout.NearestClearNeighbour(from, clearOfLabels: true);
        using var game = GameProcess.Start(Seed);
        DragAndDelete(game, from.Screen, to.Screen);
    }

    static void DragAndDelete(GameProcess game, Vector2 from, Vector2 to)
    {
        var before = game.Capture();
        var box = GameProcess.Box(before);
        var way = Way(box, from, to);
        Assert.True(Changed(before, before, way) == 0);
        game.Drag(box.ScreenToWindow(from), box.ScreenToWindow(to));
        var withRoute = game.WaitUntil(c => Changed(before, c, way) >= 0.6f, 8, "the route to show");

        var delta = Vector2.Normalize(to - from) * 20;
        var clicks = new[] { Vector2.Lerp(from, to, 0.5f), Vector2.Lerp(from, to, 0.42f), Vector2.Lerp(from, to, 0.58f) + delta * 0 };
        foreach (var at in clicks)
        {
            game.Click(box.ScreenToWindow(at));
            try
            {
                game.WaitUntil(c => Stayed(before, withRoute, c, way) <= 0.25f, 5, "the route to go");
                return;
            }
            catch (TimeoutException)
            {
                // The click may have landed on a soldier walking the route; try another point of it.
            }
        }
        var keep = Capture.KeepFolder;
        var stamp = $"{before.Width}x{before.Height}-{Environment.ProcessId}";
        before.Save(Path.Combine(keep, $"route-before-{stamp}.ppm"));
        withRoute.Save(Path.Combine(keep, $"route-drawn-{stamp}.ppm"));
        game.Capture().Save(Path.Combine(keep, $"route-after-clicks-{stamp}.ppm"));
        Assert.Fail($"The route stayed after clicks on it ({Changed(before, withRoute, way):P0} of its way drawn); captures in {keep}.");
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1600, 1200)]
    public void After_a_resize_the_whole_screen_shows_and_the_pointer_still_lands_right(int width, int height)
    {
        var layout = BattleLayout.Of(Seed);
        using var game = GameProcess.Start(Seed);
        game.Resize(width, height);
        // The virtual screen's four edges are inside the window and drawn; beyond them only the black bars.
        game.WaitUntil(c => WholeScreenShows(c, out _), 5, "the whole virtual screen letterboxed at the new size");

        var from = layout.Player;
        DragAndDelete(game, from.Screen, layout.NearestClearNeighbour(from, clearOfLabels: true).Screen);
    }

    static bool WholeScreenShows(Capture shot, out string why)
    {
        var box = GameProcess.Box(shot);
        var (x, y, w, h) = box.Viewport;
        why = "";
        foreach (var edge in new[] { new Vector2(960, 1074), new Vector2(960, 6), new Vector2(6, 540), new Vector2(1914, 540) })
        {
            var p = box.ScreenToWindow(edge);
            if (p.X < 0 || p.Y < 0 || p.X >= shot.Width || p.Y >= shot.Height || shot.At(p) == (0, 0, 0))
            {
                why = $"the screen's edge point {edge} at {p} is not drawn";
                return false;
            }
        }
        var bars = new List<(int, int)>();
        if (y >= 4) bars.AddRange(new[] { (shot.Width / 2, (int)(y / 2)), (shot.Width / 2, (int)(y + h + (shot.Height - y - h) / 2)) });
        if (x >= 4) bars.AddRange(new[] { ((int)(x / 2), shot.Height / 2), ((int)(x + w + (shot.Width - x - w) / 2), shot.Height / 2) });
        foreach (var (bx, by) in bars)
            if (shot.At(bx, by) != (0, 0, 0))
            {
                why = $"the bar at {bx},{by} is drawn on";
                return false;
            }
        return true;
    }

    [Fact]
    public void The_close_button_ends_the_game_cleanly_with_its_preferences_saved()
    {
        using var game = GameProcess.Start(Seed);
        Assert.Equal(0, game.Close());
        Assert.True(File.Exists(Path.Combine(game.ConfigDir, "preferences.json")), game.StandardError);
    }

    [Fact]
    public async Task A_screenshot_is_a_png_of_the_whole_virtual_screen()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-shot-").FullName;
        try
        {
            var file = Path.Combine(dir, "sub folder", "shot.png");
            var psi = GameProcess.StartInfo(["--seed", "3", "--config-dir", dir, "--size", "640x360", "--screenshot", file, "--after", "0.5"]);
            var (code, err) = await GameProcess.RunToEnd(psi);
            Assert.True(code == 0, err);
            var png = File.ReadAllBytes(file);
            Assert.Equal(0x89, png[0]);
            Assert.Equal("PNG", System.Text.Encoding.ASCII.GetString(png, 1, 3));
            Assert.Equal(1920, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(1080, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>Start-up without a display: one clear line and exit code 1, never a crash. Needs no display itself.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public async Task Without_a_display_the_game_says_so_and_exits_with_1(string? display)
    {
        var psi = GameProcess.StartInfo(["--seed", "1"]);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        var (code, err) = await GameProcess.RunToEnd(psi);
        Assert.Equal(1, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("DISPLAY", lines[0]);
    }
}
