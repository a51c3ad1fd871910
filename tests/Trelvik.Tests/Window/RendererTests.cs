using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Rendering;

namespace Trelvik.Tests.Window;

/// <summary>The renderer on small scenes of its own, drawn off-screen at the virtual screen's size and read back.</summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class RendererTests(GlThread gl)
{
    static readonly (int, int, int) Background = (28, 36, 32);
    static readonly (int, int, int) Red = (255, 0, 0);
    static readonly (int, int, int) Blue = (0, 0, 255);

    static Sprite Solid(int w, int h, Color c, float ppu = 100, Vector2? pivot = null, bool batched = false)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            px[i * 4] = (byte)(c.R * 255);
            px[i * 4 + 1] = (byte)(c.G * 255);
            px[i * 4 + 2] = (byte)(c.B * 255);
            px[i * 4 + 3] = (byte)(c.A * 255);
        }
        return new Sprite($"solid{w}x{h}", w, h, px, ppu, pivot) { Batched = batched };
    }

    /// <summary>Left half red, right half blue: shows mirroring.</summary>
    static Sprite Halves(int w = 100, int h = 100, bool tile = false, float scroll = 0)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                px[i] = (byte)(x < w / 2 ? 255 : 0);
                px[i + 2] = (byte)(x < w / 2 ? 0 : 255);
                px[i + 3] = 255;
            }
        return new Sprite("halves", w, h, px) { TileX = tile, ScrollSpeed = scroll };
    }

    static SpriteRenderer Put(World w, Sprite s, float x, float y, Color? tint = null, int order = 0)
    {
        var n = w.CreateNode(s.Name);
        n.Position = new Vector3(x, y, 0);
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = s;
        r.Color = tint ?? Color.White;
        r.SortingOrder = order;
        return r;
    }

    Picture Draw(World w) => new(gl.Run(() => gl.Capture.RenderRgb(gl.Renderer, w)));

    [Fact]
    public void A_sprite_lands_where_the_camera_puts_it_tinted_and_nowhere_else()
    {
        var w = new World();
        Put(w, Solid(100, 100, Color.White), 2, 1, new Color(1, 0, 0));
        var p = Draw(w);
        Assert.Equal(Red, p.AtWorld(2, 1));
        Assert.Equal(Red, p.AtWorld(2.45f, 1.45f));
        Assert.Equal(Background, p.AtWorld(2.6f, 1));
        Assert.Equal(Background, p.AtWorld(0, 0));
    }

    [Theory]
    [InlineData(5, 1, true)]   // higher order on top though created first
    [InlineData(1, 5, false)]
    [InlineData(3, 3, false)]  // equal orders: the later one on top
    [InlineData(-7, -1000, true)]
    [InlineData(-1000, -1000, false)]
    [InlineData(10_000_000, -5, true)]   // orders too large for the sorting keys take the plain comparison
    [InlineData(int.MinValue, int.MaxValue, false)]
    public void Sorting_order_decides_what_is_on_top(int firstOrder, int secondOrder, bool firstOnTop)
    {
        var w = new World();
        Put(w, Solid(100, 100, Color.White), 0, 0, new Color(1, 0, 0), firstOrder);
        Put(w, Solid(100, 100, Color.White), 0, 0, new Color(0, 0, 1), secondOrder);
        Assert.Equal(firstOnTop ? Red : Blue, Draw(w).AtWorld(0, 0));
    }

    [Fact]
    public void Rotation_turns_the_sprite_counter_clockwise_about_its_pivot()
    {
        var w = new World();
        var bar = Put(w, Solid(200, 20, Color.White), 0, 0, new Color(1, 0, 0));
        bar.Node.Rotation = 90;
        var p = Draw(w);
        Assert.Equal(Red, p.AtWorld(0, 0.8f));
        Assert.Equal(Red, p.AtWorld(0, -0.8f));
        Assert.Equal(Background, p.AtWorld(0.8f, 0));
    }

    [Theory]
    [InlineData(false, 1, false)]
    [InlineData(true, 1, true)]
    [InlineData(false, -1, true)]  // a negative scale mirrors as well
    [InlineData(true, -1, false)]
    public void Mirroring_swaps_the_halves(bool flipX, float scaleX, bool mirrored)
    {
        var w = new World();
        var r = Put(w, Halves(), 0, 0);
        r.FlipX = flipX;
        r.Node.LocalScale = new Vector3(scaleX, 1, 1);
        var p = Draw(w);
        Assert.Equal(mirrored ? Blue : Red, p.AtWorld(-0.25f, 0));
        Assert.Equal(mirrored ? Red : Blue, p.AtWorld(0.25f, 0));
    }

    [Theory]
    [InlineData(false, 0f, "RBB")]   // stretched: one red half, one blue half
    [InlineData(true, 0f, "RBR")]    // repeated at its own proportions: three copies side by side
    [InlineData(true, 0.5f, "BRB")]  // after a second at half a copy a second the pattern slid half a copy left
    public void A_repeating_picture_keeps_its_proportions_and_slides(bool tile, float scroll, string expected)
    {
        var w = new World();
        var r = Put(w, Halves(100, 20, tile, scroll), 0, 0);
        r.Node.LocalScale = new Vector3(3, 1, 1);
        for (var i = 0; i < 60; i++) w.Frame(1 / 60f);
        var p = Draw(w);
        var seen = string.Concat(new[] { -0.25f, 0.25f, 0.75f }.Select(x => p.AtWorld(x, 0) == Red ? 'R' : p.AtWorld(x, 0) == Blue ? 'B' : '?'));
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_pivot_is_the_point_placed_at_the_position()
    {
        var w = new World();
        Put(w, Solid(100, 100, Color.White, pivot: Vector2.Zero), 0, 0, new Color(1, 0, 0));
        var p = Draw(w);
        Assert.Equal(Red, p.AtWorld(0.5f, 0.5f));
        Assert.Equal(Background, p.AtWorld(-0.3f, -0.3f));
    }

    [Fact]
    public void Animation_offsets_and_scales_follow_the_node_scale()
    {
        var w = new World();
        var r = Put(w, Solid(50, 50, Color.White), 0, 0, new Color(1, 0, 0));
        r.Node.LocalScale = new Vector3(2, 2, 1);
        r.AnimOffset = new Vector2(1, 0);  // one local unit = two world units
        r.AnimScale = new Vector2(2, 1);   // 0.5 × 2 × 2 = 2 units wide, 1 unit tall
        var p = Draw(w);
        Assert.Equal(Background, p.AtWorld(0, 0));
        Assert.Equal(Red, p.AtWorld(2, 0));
        Assert.Equal(Red, p.AtWorld(2.9f, 0));
        Assert.Equal(Background, p.AtWorld(2, 0.7f));
    }

    [Fact]
    public void A_light_glows_softly_and_adds_to_what_is_under_it()
    {
        var w = new World();
        var n = w.CreateNode("light");
        n.Position = new Vector3(-5, 0, 0);
        var l = n.AddComponent<Light2D>();
        l.Color = new Color(1, 0.8f, 0.2f);
        l.Radius = 2;
        var p = Draw(w);
        var heart = p.AtWorld(-5, 0);
        var edge = p.AtWorld(-3.6f, 0);
        var outside = p.AtWorld(-2.8f, 0);
        Assert.True(heart.R > edge.R && edge.R > Background.Item1, $"heart {heart}, edge {edge}");
        Assert.Equal(Background, outside);
    }

    // A light is two stacked linear falloffs added to what is under it: the whole radius at 0.35 of its strength and
    // 0.45 of the radius at 0.3, each share at most 1. Drawn from a prepared picture, it must keep that shape: a few
    // levels of filtering apart at most, in the one-quad glow (strength up to 1/0.65) and in the strong lights' two.
    [Theory]
    [InlineData(1f, 1f)]      // a plain light
    [InlineData(0.8f, 1f)]    // a soldier's blood stain
    [InlineData(1f, 0.6f)]    // a monster's glow (through its colour's alpha)
    [InlineData(2f, 1f)]      // too strong for one tint of the glow
    [InlineData(4f, 1f)]      // both shares at their limit
    public void A_light_falls_off_as_two_stacked_linear_glows(float intensity, float alpha)
    {
        var w = new World();
        var n = w.CreateNode("light");
        n.Position = new Vector3(2, 1, 0);
        var l = n.AddComponent<Light2D>();
        var tint = new Color(0.5f, 0.25f, 0.1f, alpha);
        l.Color = tint;
        l.Radius = 1.5f;
        l.Intensity = intensity;
        var p = Draw(w);
        var strength = Math.Clamp(intensity * alpha, 0, 4);
        float outer = MathF.Min(1, 0.35f * strength), inner = MathF.Min(1, 0.3f * strength);
        foreach (var along in new[] { 0f, 0.1f, 0.25f, 0.4f, 0.5f, 0.7f, 0.9f, 1.1f })
        {
            var glow = outer * MathF.Max(0, 1 - along) + inner * MathF.Max(0, 1 - along / 0.45f);
            (int, int, int) expected = (
                (int)MathF.Min(255, MathF.Round(Background.Item1 + 255 * tint.R * glow)),
                (int)MathF.Min(255, MathF.Round(Background.Item2 + 255 * tint.G * glow)),
                (int)MathF.Min(255, MathF.Round(Background.Item3 + 255 * tint.B * glow)));
            // Along both axes and a diagonal: the glow is round.
            foreach (var (dx, dy) in new[] { (1f, 0f), (0f, -1f), (0.7071f, 0.7071f) })
            {
                var at = p.AtWorld(2 + dx * along * 1.5f, 1 + dy * along * 1.5f);
                Assert.True(Picture.Near(at, expected, 4), $"{along} of the radius towards ({dx}, {dy}): {at}, expected {expected}");
            }
        }
    }

    // A light stronger than the two falloffs at full stands for many stacked ones (a crowd's deaths on one spot):
    // drawn in a side's pure colour it is their falloffs added, up to full, as the stack itself would be on screen,
    // at the prepared strength at or below its own.
    [Theory]
    [InlineData(5.5f, 5.5f)]
    [InlineData(10f, 10f)]
    [InlineData(12f, 10f)]   // between two prepared strengths: the lower
    [InlineData(16f, 16f)]
    [InlineData(40f, 16f)]   // the strongest drawn
    public void A_light_standing_for_many_adds_their_falloffs_up_to_full(float intensity, float drawnAs)
    {
        var w = new World();
        var n = w.CreateNode("light");
        n.Position = new Vector3(-2, 1, 0);
        var l = n.AddComponent<Light2D>();
        l.Color = new Color(0, 1, 0);
        l.Radius = 1.5f;
        l.Intensity = intensity;
        var p = Draw(w);
        // Steep near the edge of the full heart: what a pixel shows is the sum anywhere within a pixel of its point.
        var pixel = 1 / (1.5f * w.Camera.PixelsPerUnit);
        int Green(float along)
        {
            var added = MathF.Min(1, drawnAs * (0.35f * MathF.Max(0, 1 - along) + 0.3f * MathF.Max(0, 1 - along / 0.45f)));
            return (int)MathF.Min(255, MathF.Round(Background.Item2 + 255 * added));
        }
        foreach (var along in new[] { 0f, 0.2f, 0.4f, 0.6f, 0.75f, 0.85f, 0.95f, 1.1f })
        {
            int most = Green(MathF.Max(0, along - pixel)), least = Green(along + pixel);
            foreach (var (dx, dy) in new[] { (1f, 0f), (0f, -1f), (0.7071f, 0.7071f) })
            {
                var at = p.AtWorld(-2 + dx * along * 1.5f, 1 + dy * along * 1.5f);
                Assert.True(Picture.Near(at, (Background.Item1, at.G, Background.Item3), 3) && at.G >= least - 3 && at.G <= most + 3,
                    $"{along} of the radius towards ({dx}, {dy}): {at}, expected green {least}..{most}");
            }
        }
    }

    [Fact]
    public void Particles_are_drawn_where_they_fly()
    {
        var w = new World();
        var n = w.CreateNode("burst");
        n.Position = new Vector3(5, -3, 0);
        var ps = n.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0, 1, 0);
        ps.StartSpeed = 0;
        ps.StartSize = 0.5f;
        ps.StartLifetime = 5;
        w.Frame(1 / 60f);
        Assert.True(ps.ParticleCount > 0);
        var c = Draw(w).AtWorld(5, -3);
        Assert.True(c.G > 200 && c.R < 60, $"{c}");
    }

    [Fact]
    public void Soldiers_share_one_atlas_and_other_pictures_have_their_own()
    {
        var w = new World();
        var a = Solid(24, 24, Color.White, batched: true);
        var b = Solid(24, 24, new Color(1, 0, 0), batched: true);
        var c = Solid(64, 64, Color.White);
        Put(w, a, -1, 0);
        Put(w, b, 1, 0);
        Put(w, c, 3, 0);
        var p = Draw(w);
        Assert.Equal(Red, p.AtWorld(1, 0));
        var ta = Assert.IsType<SpriteTexture>(a.HostData);
        var tb = Assert.IsType<SpriteTexture>(b.HostData);
        var tc = Assert.IsType<SpriteTexture>(c.HostData);
        Assert.Equal(ta.Texture.Id, tb.Texture.Id);
        Assert.NotEqual(ta.Source.X + 1000 * ta.Source.Y, tb.Source.X + 1000 * tb.Source.Y);
        Assert.NotEqual(ta.Texture.Id, tc.Texture.Id);
    }

    /// <summary>A picture whose every pixel differs from its neighbours, so a copy off by one pixel shows.</summary>
    static Sprite Pattern(int w, int h, float ppu)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                px[i] = (byte)(x * 255 / w);
                px[i + 1] = (byte)(y * 255 / h);
                px[i + 2] = (byte)((x * 37) ^ (y * 91));
                px[i + 3] = 255;
            }
        return new Sprite("pattern", w, h, px, ppu);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(100f, 50f, 0.6f)]   // a letterboxed window: the virtual screen smaller, off the corner
    [InlineData(0f, 0f, 0.5f)]
    public void A_still_backdrop_is_kept_as_a_picture_that_looks_exactly_as_drawing_it(float x, float y, float zoom)
    {
        var placed = (new Vector2(x, y), zoom);
        var w = new World();
        // The backdrop (the lowest order): a magnified pattern and a half-clear turned square over it.
        var back = Put(w, Pattern(300, 170, 10), 0.3f, -0.2f, order: -1000);
        var veil = Put(w, Solid(64, 64, Color.White), 4, 2, new Color(0.2f, 0.4f, 1f, 0.5f), order: -1000);
        veil.Node.Rotation = 30;
        Put(w, Solid(24, 24, Color.White, batched: true), -3, 1, new Color(1, 0, 0), order: 5);
        byte[] Frame() => gl.Run(() => gl.Capture.RenderRgb(gl.Renderer, w, placed));

        // First seen: drawn as it is. Unchanged the next frame: made into a picture once and copied from then on.
        var made = gl.Renderer.BackdropsMade;
        var drawn = Frame();
        Assert.Equal(made, gl.Renderer.BackdropsMade);
        var copied = Frame();
        Assert.Equal(made + 1, gl.Renderer.BackdropsMade);
        Assert.Equal(drawn, copied);
        Assert.Equal(drawn, Frame());
        Assert.Equal(made + 1, gl.Renderer.BackdropsMade);

        // A change shows at once (drawn directly), and the changed backdrop is kept in its turn.
        veil.Color = new Color(1f, 0.9f, 0.1f, 0.7f);
        var changed = Frame();
        Assert.NotEqual(drawn, changed);
        Assert.Equal(made + 1, gl.Renderer.BackdropsMade);
        Assert.Equal(changed, Frame());
        Assert.Equal(made + 2, gl.Renderer.BackdropsMade);
        back.Node.Position = new Vector3(0.4f, -0.2f, 0);
        var moved = Frame();
        Assert.NotEqual(changed, moved);
        Assert.Equal(moved, Frame());
        Assert.Equal(made + 3, gl.Renderer.BackdropsMade);
    }

    // ---------------------------------------------------------------- UI

    /// <summary>A top-level canvas filling the virtual screen, placed as the game places its own.</summary>
    static Node Canvas(World w)
    {
        var c = w.CreateNode("Canvas");
        c.AddComponent<Canvas>();
        SceneBuilder.Stretch(c.AddComponent<RectTransform>());
        return c;
    }

    /// <summary>A UI node centred at a screen point with a size.</summary>
    static Node Ui(World w, Node parent, string name, Vector2 centre, Vector2 size)
    {
        var n = SceneBuilder.CreateUi(w, name, parent);
        SceneBuilder.Place(n, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size);
        return n;
    }

    [Fact]
    public void The_ui_draws_over_the_battlefield_whatever_the_sorting_order()
    {
        var w = new World();
        Put(w, Solid(100, 100, Color.White), 0, 0, new Color(1, 0, 0), order: 10_000);
        var img = Ui(w, Canvas(w), "cover", new Vector2(960, 540), new Vector2(200, 200)).AddComponent<UiImage>();
        img.Color = new Color(0, 0, 1);
        Assert.Equal(Blue, Draw(w).At(960, 540));
    }

    [Fact]
    public void Rounded_images_leave_their_corners_and_outlines_sit_on_the_edge()
    {
        var w = new World();
        var img = Ui(w, Canvas(w), "panel", new Vector2(960, 540), new Vector2(400, 200)).AddComponent<UiImage>();
        img.Color = new Color(0, 0, 1);
        img.CornerRadius = 60;
        img.OutlineColor = new Color(1, 0, 0);
        img.OutlineWidth = 6;
        var p = Draw(w);
        Assert.Equal(Blue, p.At(960, 540));
        Assert.Equal(Background, p.At(762, 638));      // inside the rectangle, outside the rounding
        Assert.Equal(Red, p.At(960, 637));             // the outline along the top edge
        Assert.Equal(Background, p.At(960, 645));      // and nothing outside the element
    }

    /// <summary>Pixels in a screen rectangle that are neither the background nor <paramref name="ink"/>: a smooth edge's blend.</summary>
    static int Blended(Picture p, int x0, int x1, int y0, int y1, (int, int, int) ink)
    {
        var n = 0;
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                var c = p.At(x, y);
                if (!Picture.Near(c, Background, 6) && !Picture.Near(c, ink, 6)) n++;
            }
        return n;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // a route: repeating along its length
    public void A_slanted_picture_has_soft_edges_without_multisampling(bool tile)
    {
        var w = new World();
        var px = new byte[200 * 20 * 4];
        for (var i = 0; i < 200 * 20; i++) { px[i * 4] = 255; px[i * 4 + 3] = 255; }
        var bar = Put(w, new Sprite("bar", 200, 20, px) { TileX = tile }, 0, 0);
        bar.Node.Rotation = 27;
        var p = Draw(w);
        Assert.Equal(Red, p.AtWorld(0, 0));
        // 100 columns across the middle of the bar: each crosses the upper and the lower edge once. A hard edge
        // leaves no blended pixel at a crossing; a soft one leaves one at nearly every crossing (the ramp is a texel
        // of the picture, here drawn at 0.72 pixels a texel, so a few crossings fall between two pixels).
        var blended = Blended(p, 910, 1009, 480, 600, Red);
        Assert.True(blended >= 140, $"only {blended} blended pixels along the slanted edges");
    }

    [Fact]
    public void Rounded_corners_and_outlines_are_smooth()
    {
        var w = new World();
        var img = Ui(w, Canvas(w), "panel", new Vector2(960, 540), new Vector2(400, 200)).AddComponent<UiImage>();
        img.Color = new Color(0, 0, 1);
        img.CornerRadius = 60;
        var p = Draw(w);
        // The top-left corner's arc, 60 pixels each way: blended pixels all along it.
        Assert.True(Blended(p, 760, 820, 580, 640, Blue) >= 40, "the rounded corner has a hard edge");
    }

    [Fact]
    public void Fill_amount_crops_from_the_left()
    {
        var w = new World();
        var img = Ui(w, Canvas(w), "bar", new Vector2(960, 540), new Vector2(400, 40)).AddComponent<UiImage>();
        img.Sprite = Solid(4, 4, Color.White);
        img.Color = new Color(1, 0, 0);
        img.FillAmount = 0.25f;
        var p = Draw(w);
        Assert.Equal(Red, p.At(780, 540));
        Assert.Equal(Background, p.At(900, 540));
    }

    [Fact]
    public void A_button_looks_normal_hovered_pressed_and_disabled()
    {
        var w = new World();
        var node = Ui(w, Canvas(w), "button", new Vector2(960, 540), new Vector2(300, 120));
        node.AddComponent<UiImage>().Color = Color.White;
        var button = node.AddComponent<UiButton>();
        button.HoverColor = new Color(0.5f, 0.5f, 1);
        button.PressedColor = new Color(1, 0.5f, 0.5f);
        button.DisabledColor = new Color(0.5f, 1, 0.5f);

        w.Pointer.Set(new Vector2(100, 100), false);
        w.Frame(1 / 60f);
        Assert.Equal((255, 255, 255), Draw(w).At(960, 540));

        w.Pointer.Set(new Vector2(960, 540), false);
        w.Frame(1 / 60f);
        Assert.True(Picture.Near((128, 128, 255), Draw(w).At(960, 540), 2));

        w.Pointer.Set(new Vector2(960, 540), true);
        w.Frame(1 / 60f);
        Assert.True(Picture.Near((255, 128, 128), Draw(w).At(960, 540), 2));

        w.Pointer.Set(new Vector2(960, 540), false);
        w.Frame(1 / 60f);
        button.Interactable = false;
        Assert.True(Picture.Near((128, 255, 128), Draw(w).At(960, 540), 2));
    }

    /// <summary>The looks a widget can carry: the game's pictures, or none (plain colours).</summary>
    static SliderLook SliderLookOf(string look) => look == "game" ? GameSkin.Slider : new SliderLook();

    /// <summary>A slider of whole numbers 0 to 10, 800 wide across the middle of the screen (560 to 1360).</summary>
    static UiSlider Slider(World w, string look)
    {
        var node = Ui(w, Canvas(w), "slider", new Vector2(960, 540), new Vector2(800, 40));
        // A widget takes the pointer through its picture, as every UI element does.
        node.AddComponent<UiImage>().Color = new Color(0.3f, 0.3f, 0.3f);
        var slider = node.AddComponent<UiSlider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Look = SliderLookOf(look);
        return slider;
    }

    [Theory]
    [InlineData("game")]
    [InlineData("plain")]
    public void A_slider_fills_to_its_value_and_follows_a_drag(string look)
    {
        var w = new World();
        var slider = Slider(w, look);
        slider.Value = 2;
        var before = Draw(w);
        // Drag the handle to three quarters of the way.
        w.Pointer.Set(new Vector2(560 + 160, 540), true);
        w.Frame(1 / 60f);
        w.Pointer.Set(new Vector2(560 + 600, 540), true);
        w.Frame(1 / 60f);
        w.Pointer.Set(new Vector2(560 + 600, 540), false);
        w.Frame(1 / 60f);
        Assert.Equal(8, slider.Value);
        var after = Draw(w);
        var fillAt = new Vector2(560 + 500, 540);
        Assert.NotEqual(before.At(fillAt), after.At(fillAt));
        Assert.Equal(after.At(560 + 100, 540), after.At(fillAt));
    }

    [Theory]
    [InlineData("game")]
    [InlineData("plain")]
    public void A_right_to_left_slider_puts_its_handle_and_takes_the_pointer_mirrored(string look)
    {
        var w = new World();
        var slider = Slider(w, look);
        slider.Direction = SliderDirection.RightToLeft;
        // The minimum stands at the right end: the whole track is filled up to the handle there.
        slider.Value = 0;
        w.Pointer.Set(new Vector2(100, 100), false);
        w.Frame(1 / 60f);
        var full = Draw(w);
        // A quarter of the way from the left is three quarters of the range.
        w.Pointer.Set(new Vector2(560 + 200, 540), true);
        w.Frame(1 / 60f);
        w.Pointer.Set(new Vector2(560 + 200, 540), false);
        w.Frame(1 / 60f);
        // Away again, so both pictures are drawn without the hover tint.
        w.Pointer.Set(new Vector2(100, 100), false);
        w.Frame(1 / 60f);
        Assert.Equal(8, slider.Value);
        var after = Draw(w);
        var stillFilled = new Vector2(560 + 100, 540);
        var nowOpen = new Vector2(560 + 600, 540);
        Assert.Equal(full.At(stillFilled), after.At(stillFilled));
        Assert.NotEqual(full.At(nowOpen), after.At(nowOpen));
    }

    [Theory]
    [InlineData("game")]
    [InlineData("plain")]
    public void A_toggle_draws_its_look_for_on_and_off_with_a_tick_while_on(string look)
    {
        var w = new World();
        var node = Ui(w, Canvas(w), "toggle", new Vector2(960, 540), new Vector2(200, 200));
        node.AddComponent<UiImage>().Color = Color.Clear;
        var toggle = node.AddComponent<UiToggle>();
        if (look == "game") toggle.Look = GameSkin.Toggle;
        var off = Draw(w);
        toggle.IsOn = true;
        var on = Draw(w);
        // The box changes with the state, and the tick's lowest corner (0.44 across, 0.7 down the box) is white while on.
        Assert.NotEqual(off.At(900, 560), on.At(900, 560));
        var tick = new Vector2(960 - 100 + 200 * 0.44f, 540 + 100 - 200 * 0.7f + 2);
        Assert.True(Picture.Near((255, 255, 255), on.At(tick), 8), $"the tick is {on.At(tick)}");
        Assert.False(Picture.Near((255, 255, 255), off.At(tick), 8));
    }

    [Fact]
    public void An_open_dropdown_list_covers_what_lies_below_it()
    {
        var w = new World();
        var canvas = Canvas(w);
        var ddNode = Ui(w, canvas, "dropdown", new Vector2(960, 700), new Vector2(400, 64));
        ddNode.AddComponent<UiImage>().CornerRadius = 12;
        var dd = ddNode.AddComponent<UiDropdown>();
        dd.Options.AddRange(new[] { "中文", "English" });
        // Drawn later in the hierarchy, so on top while the list is closed.
        var below = Ui(w, canvas, "below", new Vector2(960, 600), new Vector2(400, 40)).AddComponent<UiImage>();
        below.Color = new Color(1, 0, 0);
        Assert.Equal(Red, Draw(w).At(1100, 600));
        w.Pointer.Set(new Vector2(960, 700), true);
        w.Frame(1 / 60f);
        w.Pointer.Set(new Vector2(960, 700), false);
        w.Frame(1 / 60f);
        Assert.True(dd.IsOpen);
        Assert.NotEqual(Red, Draw(w).At(1100, 600));
    }

    [Fact]
    public void Text_is_drawn_as_wide_as_it_is_measured()
    {
        var w = new World { TextMeasure = gl.Fonts };
        var node = Ui(w, Canvas(w), "text", new Vector2(960, 540), new Vector2(1600, 120));
        var t = node.AddComponent<UiText>();
        t.Text = "中文和 English 一起";
        t.FontSize = 64;
        t.Alignment = TextAlign.MiddleLeft;
        t.Color = Color.White;
        var width = t.PreferredWidth;
        var p = Draw(w);
        var (first, last) = p.InkColumns(150, 1800, 500, 580, Background);
        Assert.True(first >= 160 && first < 175, $"ink starts at {first}");
        // The last glyph's ink ends a little before its advance does.
        Assert.InRange(last - 160, width - 16, width + 1);
    }

    [Fact]
    public void Rich_text_colours_its_runs()
    {
        var w = new World { TextMeasure = gl.Fonts };
        var node = Ui(w, Canvas(w), "text", new Vector2(960, 540), new Vector2(400, 200));
        var t = node.AddComponent<UiText>();
        t.Text = "<color=#FF0000>红红</color><size=100><color=#0000FF>蓝</color></size>";
        t.FontSize = 64;
        var p = Draw(w);
        int reds = 0, blues = 0, lastRed = 0, firstBlue = int.MaxValue;
        for (var x = 760; x < 1160; x += 2)
            for (var y = 440; y < 640; y += 2)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 200 && b < 60 && g < 60) { reds++; lastRed = Math.Max(lastRed, x); }
                if (b > 200 && r < 60 && g < 60) { blues++; firstBlue = Math.Min(firstBlue, x); }
            }
        Assert.True(reds > 50, $"red ink {reds}");
        Assert.True(blues > 50, $"blue ink {blues}");
        Assert.True(lastRed < firstBlue, $"red ends at {lastRed}, blue starts at {firstBlue}");
    }
}
