/*
 * Checks the software canvas against plain geometry: covered area, smooth edges, blend modes, soft
 * edges and gradients, and that baked shapes and coarse sampling match the exact result. Each test
 * fills a small canvas and reads it back, through the indexer for a vector with alpha in W or
 * through Get for a colour. Coverage adds up the alpha of the whole canvas, so a white fill can be
 * compared with the area worked out by formula.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Art;

public class PixelCanvasTests
{
    // Every pixel of a canvas, row by row.
    static IEnumerable<(int X, int Y)> Pixels(PixelCanvas k)
    {
        for (var y = 0; y < k.Height; y++)
            for (var x = 0; x < k.Width; x++) yield return (x, y);
    }

    /// <summary>
    /// A rim pixel adds just the fraction that is covered, so for an opaque fill the sum is the
    /// shape's area in pixels.
    /// </summary>
    static float Coverage(PixelCanvas k)
    {
        var sum = 0f;
        foreach (var (x, y) in Pixels(k)) sum += k[x, y].W;
        return sum;
    }

    // Anti-aliased edges cover exactly the shape's area, give or take a fraction of the rim.
    [Theory]
    [InlineData("circle", 20.5f * 20.5f * MathF.PI)]
    [InlineData("roundrect", 40 * 30 - (4 - MathF.PI) * 36)]
    [InlineData("triangle", 0.5f * 40 * 30)]
    [InlineData("ellipse", MathF.PI * 25 * 12)]
    public void A_filled_shape_covers_its_area(string kind, float area)
    {
        var k = new PixelCanvas(64, 64);
        // The areas in the cases follow from these sizes. The rounded rectangle loses (4 - π) * r²
        // at its corners: 1200 - 0.858 * 36 is about 1169.
        var shape = kind switch
        {
            "circle" => Shape.Circle(32, 32, 20.5f),
            "roundrect" => Shape.RoundRect(12, 17, 40, 30, 6),
            "triangle" => Shape.Polygon(new Vector2(12, 50), new Vector2(52, 50), new Vector2(12, 20)),
            _ => Shape.Ellipse(32, 32, 25, 12),
        };
        k.Fill(shape, Color.White);
        Assert.InRange(Coverage(k), area * 0.98f, area * 1.02f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void A_zoomed_canvas_draws_the_same_picture_larger(float zoom)
    {
        // The canvas is sized in real pixels while shapes keep their unzoomed coordinates: at zoom
        // 1.5 it is 60 pixels wide and the circle's centre at 20 lands on pixel 30.
        var k = new PixelCanvas((int)(40 * zoom), (int)(40 * zoom)) { Zoom = zoom };
        k.Fill(Shape.Circle(20, 20, 12), Color.White);
        // Atop keeps the alpha, so the coverage below is still that of the larger circle.
        k.Fill(Shape.Circle(20, 20, 6), Color.Black, 1, BlendMode.Atop);
        var area = 12 * 12 * MathF.PI * zoom * zoom;
        Assert.InRange(Coverage(k), area * 0.97f, area * 1.03f);
        // Get takes real pixels, so the probes are scaled by hand: at 1.5 they are 30 for the
        // black disc and 43 for the white ring around it.
        var mid = (int)(20 * zoom);
        Assert.Equal(0f, k.Get(mid, mid).R, 2);
        Assert.Equal(1f, k.Get(mid + (int)(9 * zoom), mid).R, 2);
    }

    [Fact]
    public void Edges_are_smooth_not_stepped()
    {
        var k = new PixelCanvas(32, 32);
        k.Fill(Shape.Circle(16, 16, 10.3f), Color.White);
        var partial = 0;
        foreach (var (x, y) in Pixels(k))
            if (k[x, y].W is > 0.05f and < 0.95f) partial++;
        // The rim is about 65 pixels long (2π * 10.3), so over 40 graded pixels means the edge is
        // smooth nearly all round; a stepped edge would have none.
        Assert.True(partial > 40, $"{partial} partly covered pixels");
    }

    [Fact]
    public void Blends_keep_to_their_rules()
    {
        var k = new PixelCanvas(8, 8);
        k.Fill(Shape.Rect(0, 0, 4, 8), new Color(1, 1, 1, 0.5f));
        // Atop paints only where there is paint and keeps the alpha.
        k.Fill(Shape.Rect(0, 0, 8, 8), Color.Red, 1, BlendMode.Atop);
        // Get gives the colour without the alpha worked into it: red at half coverage still reads
        // R = 1.
        Assert.Equal(new Color(1, 0, 0, 0.5f), k.Get(1, 1));
        Assert.Equal(0f, k.Get(6, 1).A);
        // Multiply darkens without changing coverage; Erase removes.
        k.Fill(Shape.Rect(0, 0, 8, 8), new Color(0.5f, 0.5f, 0.5f, 1), 1, BlendMode.Multiply);
        Assert.Equal(0.5f, k.Get(1, 1).R, 3);
        Assert.Equal(0.5f, k.Get(1, 1).A, 3);
        // Erases columns 0 and 1 only, so the pixel at (0, 1) is emptied.
        k.Fill(Shape.Rect(0, 0, 2, 8), Color.White, 1, BlendMode.Erase);
        Assert.Equal(0f, k.Get(0, 1).A);
        // Add builds light on an empty canvas.
        k.Fill(Shape.Rect(6, 0, 2, 8), new Color(0, 0, 1, 0.5f), 1, BlendMode.Add);
        Assert.Equal(0.5f, k.Get(7, 1).A, 3);
    }

    [Fact]
    public void A_soft_edge_fades_over_its_width()
    {
        var k = new PixelCanvas(64, 8);
        // The right edge lies at x = -10 + 42 = 32 and fades from 22 to 42. The other sides are
        // far enough outside that their fades miss the canvas.
        k.Fill(Shape.Rect(-10, -40, 42, 88), Color.White, softness: 20);
        Assert.True(k[10, 4].W > 0.95f);
        Assert.InRange(k[32, 4].W, 0.4f, 0.6f);
        Assert.True(k[50, 4].W < 0.05f);
    }

    [Fact]
    public void A_baked_shape_draws_like_the_shape()
    {
        var shape = Shape.Star(32, 32, 28, 12, 5).Blend(Shape.Circle(20, 40, 9), 5);
        var a = new PixelCanvas(64, 64);
        var b = new PixelCanvas(64, 64);
        a.Fill(shape, Color.White, 3);
        b.Fill(shape.Baked(), Color.White, 3);
        foreach (var (x, y) in Pixels(a))
            Assert.True(MathF.Abs(a[x, y].W - b[x, y].W) < 0.02f, $"({x},{y})");
    }

    // Wide soft edges and smooth paints are sampled coarsely; the picture must not change visibly for that.
    [Fact]
    public void Coarse_sampling_of_soft_edges_and_smooth_paints_matches_the_exact_picture()
    {
        // Neither side is a multiple of 4, the figure given to PaintSmooth below, so the leftover
        // column and row at the far edges are tested too.
        var soft = new PixelCanvas(97, 61);
        soft.Fill(Shape.Circle(48, 30, 20), Color.White, 24);
        var c = new Vector2(40, 25);
        foreach (var (x, y) in Pixels(soft))
        {
            // d is the distance from the pixel's centre to the circle, negative inside. The
            // expected alpha is a smooth step over 24 pixels: 1 at d = -12, 0.5 on the edge, 0 at
            // d = 12.
            var d = MathF.Sqrt(MathF.Pow(x + 0.5f - 48, 2) + MathF.Pow(y + 0.5f - 30, 2)) - 20;
            var t = Math.Clamp(0.5f - d / 24, 0, 1);
            Assert.True(MathF.Abs(soft[x, y].W - t * t * (3 - 2 * t)) < 0.05f, $"soft edge at ({x},{y})");
        }
        var exact = new PixelCanvas(97, 61);
        var smooth = new PixelCanvas(97, 61);
        var paint = Paint.Radial(c, 60, Color.White, Color.Black);
        exact.Paint(paint);
        smooth.PaintSmooth(paint, 4);
        foreach (var (x, y) in Pixels(exact))
            Assert.True(MathF.Abs(exact[x, y].X - smooth[x, y].X) < 0.03f, $"smooth paint at ({x},{y})");
    }

    [Fact]
    public void Gradients_run_from_stop_to_stop()
    {
        var k = new PixelCanvas(100, 4);
        // Colours are taken at pixel centres, so pixel 0 is expected near 0.005, pixel 49 near
        // 0.495 and pixel 99 near 0.995.
        k.Paint(Paint.Linear(new Vector2(0, 0), new Vector2(100, 0), Color.Black, Color.White));
        Assert.InRange(k.Get(0, 0).R, 0, 0.02f);
        Assert.InRange(k.Get(49, 0).R, 0.48f, 0.52f);
        Assert.InRange(k.Get(99, 0).R, 0.98f, 1);
    }

    [Fact]
    public void A_canvas_refuses_a_size_of_nothing()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelCanvas(0, 10));
    }
}
