/*
 * Checks the mapping between world and virtual screen, the layout of UI rectangles, and which
 * dropdowns count as open. Screen space here is 1920 by 1080 with its origin at the lower left and
 * y going up. The rectangle tests build a full-screen root through Canvas, hang elements on it
 * with Child and compare ScreenRect with sums done by hand. The dropdown test drives a headless
 * host with clicks, stepping after each change before it reads the open list.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

public class CameraAndRectTests
{
    /// <summary>
    /// A half height of 7.5 units spreads 15 units over 1080 pixels, so 72 pixels a unit. The point
    /// (1, -2) then lands at 960 + 72 = 1032 and 540 - 144 = 396.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 960f, 540f)]
    [InlineData(-13.3333333f, -7.5f, 0f, 0f)]
    [InlineData(13.3333333f, 7.5f, 1920f, 1080f)]
    [InlineData(1f, -2f, 1032f, 396f)]
    public void The_camera_maps_the_world_onto_the_virtual_screen(float wx, float wy, float sx, float sy)
    {
        var cam = new Camera { OrthographicSize = 7.5f };
        var s = cam.WorldToScreen(new Vector3(wx, wy, 0));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        var back = cam.ScreenToWorld(new Vector3(sx, sy, 0));
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        Assert.Equal(72f, cam.PixelsPerUnit, 4);
    }

    [Fact]
    public void A_moved_camera_moves_the_view()
    {
        var cam = new Camera { Position = new Vector3(2, 1, -10), OrthographicSize = 5 };
        // The third value is the depth from the camera: 0 - (-10) = 10.
        Assert.Equal(new Vector3(960, 540, 10), cam.WorldToScreen(new Vector3(2, 1, 0)));
        // The screen's lower-left corner is half a view away from the camera: 5 * 16/9 units to
        // the left of x = 2, and 5 below y = 1.
        Assert.Equal(new Vector2(2 - 5 * 16f / 9f, -4), cam.ScreenToWorld(Vector2.Zero));
    }

    static (World W, Node Root) Canvas()
    {
        var w = new HeadlessHost().World;
        return (w, TestCanvas.FullScreen(w));
    }

    /// <summary>
    /// Adds an element with the default anchors and pivot; the scale test relies on these being
    /// centred.
    /// </summary>
    static RectTransform Child(World w, Node parent)
    {
        var n = w.CreateNode("el", parent);
        return n.AddComponent<RectTransform>();
    }

    [Fact]
    public void A_stretched_root_canvas_covers_the_screen()
    {
        var (_, root) = Canvas();
        Assert.Equal(new Vector2(1920, 1080), root.Rect!.Size);
        Assert.Equal((Vector2.Zero, new Vector2(1920, 1080)), root.Rect.ScreenRect);
    }

    /// <summary>
    /// The corner is anchor point + anchored position - pivot * size. Third row: 1920 - 10 - 200 =
    /// 1710 and 1080 - 20 - 100 = 960. In the last row the pivot is the top edge, so the element
    /// hangs below the screen at y = -50.
    /// </summary>
    [Theory]
    // anchor, pivot, anchored position, size -> lower-left corner on the screen
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 200f, 100f, 10f, 20f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -20f, 200f, 100f, 1710f, 960f)]
    [InlineData(0.5f, 0f, 0.5f, 1f, 0f, 0f, 300f, 50f, 810f, -50f)]
    public void Anchors_pivot_and_anchored_position_place_the_rectangle(
        float ax, float ay, float px, float py, float x, float y, float w, float h, float minX, float minY)
    {
        var (world, root) = Canvas();
        var r = Child(world, root);
        r.Anchor(new Vector2(ax, ay));
        r.Pivot = new Vector2(px, py);
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        var (min, size) = r.ScreenRect;
        Assert.Equal(new Vector2(w, h), size);
        Assert.Equal(minX, min.X, 3);
        Assert.Equal(minY, min.Y, 3);
        Assert.True(r.ContainsScreenPoint(min + size / 2));
        Assert.False(r.ContainsScreenPoint(min - Vector2.One));
    }

    [Fact]
    public void Offsets_and_stretching_anchors_size_a_rectangle_from_its_parent()
    {
        var (world, root) = Canvas();
        var panel = Child(world, root);
        panel.Anchor(new Vector2(0.5f, 0.5f));
        panel.SizeDelta = new Vector2(800, 600);
        var bar = Child(world, panel.Node);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-40, 80);
        bar.AnchoredPosition = new Vector2(0, -10);
        // Across stretched anchors SizeDelta is added to the parent's width, 800 - 40 = 760; the
        // anchors meet in y, so there it is the height itself.
        Assert.Equal(new Vector2(760, 80), bar.Size);
        var (min, size) = bar.ScreenRect;
        // The panel spans 560 to 1360 in x and 240 to 840 in y. The bar is centred on 960, so it
        // starts at 960 - 380 = 580, and its top hangs 10 below the panel's.
        Assert.Equal(new Vector2(580, 840 - 10 - 80), min);
        Assert.Equal(new Vector2(760, 80), size);

        // Offsets run from the anchors to the corners: the width is 800 - 10 - 10 = 780 and the
        // height 0 - (-100) = 100.
        bar.OffsetMin = new Vector2(10, -100);
        bar.OffsetMax = new Vector2(-10, 0);
        Assert.Equal(new Vector2(780, 100), bar.Size);
        Assert.Equal(new Vector2(10, -100), bar.OffsetMin);
        Assert.Equal(new Vector2(-10, 0), bar.OffsetMax);

        // SetSize gives the final size even though the anchors stretch in x, where a SizeDelta of
        // 300 would make 1100.
        bar.SetSize(new Vector2(300, 40));
        Assert.Equal(new Vector2(300, 40), bar.Size);
    }

    [Fact]
    public void Scale_grows_the_screen_rectangle_about_the_pivot_and_a_world_position_moves_the_anchored_one()
    {
        var (world, root) = Canvas();
        var r = Child(world, root);
        r.SizeDelta = new Vector2(100, 50);
        r.Node.LocalScale = new Vector3(2, 2, 1);
        // Doubled about the centre (960, 540), the 100 by 50 element reaches 100 to the left and
        // 50 down.
        Assert.Equal((new Vector2(860, 490), new Vector2(200, 100)), r.ScreenRect);

        r.Node.Position = new Vector3(100, 200, 0);
        Assert.Equal(new Vector2(100 - 960, 200 - 540), r.AnchoredPosition);
        Assert.Equal(new Vector3(100, 200, 0), r.Node.Position);
    }
}

/// <summary>The open dropdown lists the UI system routes presses to and the renderer draws.</summary>
public class OpenDropdownTests
{
    [Fact]
    public void A_dropdown_counts_as_open_while_it_is_open_and_running()
    {
        var host = new HeadlessHost();
        var canvas = TestCanvas.FullScreen(host.World);
        var node = TestCanvas.Image(host.World, canvas, "语言", new Vector2(300, 80));
        var dropdown = node.AddComponent<UiDropdown>();
        dropdown.Options.AddRange(["中文", "English"]);

        host.ClickUi(node);
        host.Step();
        Assert.Equal([dropdown], host.World.Ui.OpenDropdowns);

        // A panel closed with its list open closes the list; it stays closed when the panel opens again.
        node.SetActive(false);
        host.Step();
        Assert.Empty(host.World.Ui.OpenDropdowns);
        node.SetActive(true);
        host.Step();
        Assert.Empty(host.World.Ui.OpenDropdowns);

        host.ClickUi(node);
        host.Step();
        Assert.Equal([dropdown], host.World.Ui.OpenDropdowns);

        // A press on the second option picks it and closes the list.
        var (min, size) = dropdown.OptionRect(1);
        // Option indices start at 0, so 1 is the second one; the click goes to the middle of its
        // rectangle.
        host.Click(min + size / 2);
        host.Step();
        Assert.Equal(1, dropdown.Value);
        Assert.Empty(host.World.Ui.OpenDropdowns);
    }
}
