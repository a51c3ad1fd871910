using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

/// <summary>
/// A small software raster for the game's pictures: shapes given as signed distances are filled with anti-aliased
/// (or deliberately soft) edges and solid, gradient or textured paint, blended in several ways. Pixels are kept
/// as premultiplied floats, row 0 at the top, so blends stay clean; <see cref="ToSprite"/> turns them
/// into the engine's straight-alpha bytes.
/// </summary>
public sealed class PixelCanvas
{
    readonly float[] _px;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>
    /// Pixels per drawing unit: shapes, paints and sprite rectangles are given in drawing units and scaled by this,
    /// so one drawing can be made at several resolutions. Soft edges scale with it; the crisp edge stays one pixel.
    /// </summary>
    public float Zoom { get; set; } = 1f;

    /// <summary>Premultiplied colour of one pixel.</summary>
    public Vector4 this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return new Vector4(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
        }
    }

    /// <summary>Straight (not premultiplied) colour of one pixel.</summary>
    public Color Get(int x, int y)
    {
        var p = this[x, y];
        return p.W <= 1e-6f ? Color.Clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    /// <summary>
    /// Fills a shape. <paramref name="softness"/> is the width of the edge in pixels: 1 is a crisp anti-aliased
    /// edge, larger values fade smoothly (soft shadows, glows, blurred highlights).
    /// </summary>
    public void Fill(Shape shape, Paint paint, float softness = 1f, BlendMode mode = BlendMode.Normal, float opacity = 1f)
    {
        var z = Zoom;
        var inv = 1 / z;
        softness = softness <= 1 ? MathF.Max(softness, 0.25f) : softness * z;
        var sb = shape.Bounds;
        var b = new RectF(sb.X * z, sb.Y * z, sb.W * z, sb.H * z).Inflate(softness);
        var x0 = Math.Max(0, (int)MathF.Floor(b.X));
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(b.Right));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(b.Bottom));
        if (x1 <= x0 || y1 <= y0) return;
        var dist = shape.Distance;
        var smooth = softness > 1.01f;
        // A wide soft edge changes slowly: its distances are taken on a coarse grid and interpolated, which makes
        // big shadows and glows cheap without a visible difference.
        float[]? grid = null;
        var gw = 0;
        if (softness >= CoarseSoftness)
        {
            gw = (x1 - x0) / CoarseStep + 2;
            var gh = (y1 - y0) / CoarseStep + 2;
            var g = grid = new float[gw * gh];
            var w0 = gw;
            void GridRow(int j)
            {
                var gy = (y0 + j * CoarseStep + 0.5f) * inv;
                for (var i = 0; i < w0; i++) g[j * w0 + i] = dist((x0 + i * CoarseStep + 0.5f) * inv, gy) * z;
            }
            Rows(0, gh, gw * gh * CoarseStep, GridRow);
        }
        void Row(int y)
        {
            var py = (y + 0.5f) * inv;
            var gj = (y - y0) / CoarseStep;
            var fy = (y - y0 - gj * CoarseStep) / (float)CoarseStep;
            for (var x = x0; x < x1; x++)
            {
                var px = (x + 0.5f) * inv;
                float d;
                if (grid is null) d = dist(px, py) * z;
                else
                {
                    var gi = (x - x0) / CoarseStep;
                    var fx = (x - x0 - gi * CoarseStep) / (float)CoarseStep;
                    var k = gj * gw + gi;
                    var top = grid[k] + (grid[k + 1] - grid[k]) * fx;
                    var bottom = grid[k + gw] + (grid[k + gw + 1] - grid[k + gw]) * fx;
                    d = top + (bottom - top) * fy;
                }
                var t = 0.5f - d / softness;
                if (t <= 0) continue;
                if (t > 1) t = 1;
                var cov = smooth ? t * t * (3 - 2 * t) : t;
                var c = paint.At(px, py);
                Put((y * Width + x) * 4, c, cov * opacity, mode);
            }
        }
        Rows(y0, y1, (x1 - x0) * (y1 - y0), Row);
    }

    // Edges at least this soft (in pixels) are sampled every CoarseStep pixels.
    const float CoarseSoftness = 10;
    const int CoarseStep = 4;

    /// <summary>
    /// Fills the whole canvas with a slowly varying paint, evaluated every <paramref name="step"/> pixels and
    /// interpolated between: for large soft colour changes (noise clouds, light patches) at a fraction of the cost.
    /// </summary>
    public void PaintSmooth(Paint paint, int step, BlendMode mode = BlendMode.Normal, float opacity = 1f)
    {
        step = Math.Max(1, step);
        var inv = 1 / Zoom;
        var gw = Width / step + 2;
        var gh = Height / step + 2;
        var grid = new Vector4[gw * gh];
        Rows(0, gh, gw * gh * step, j =>
        {
            for (var i = 0; i < gw; i++) grid[j * gw + i] = paint.At((i * step + 0.5f) * inv, (j * step + 0.5f) * inv);
        });
        Rows(0, Height, Width * Height, y =>
        {
            var gj = y / step;
            var fy = (y - gj * step) / (float)step;
            for (var x = 0; x < Width; x++)
            {
                var gi = x / step;
                var fx = (x - gi * step) / (float)step;
                var k = gj * gw + gi;
                var c = Vector4.Lerp(Vector4.Lerp(grid[k], grid[k + 1], fx), Vector4.Lerp(grid[k + gw], grid[k + gw + 1], fx), fy);
                Put((y * Width + x) * 4, c, opacity, mode);
            }
        });
    }

    /// <summary>Fills the whole canvas with a paint (backgrounds).</summary>
    public void Paint(Paint paint, BlendMode mode = BlendMode.Normal, float opacity = 1f)
    {
        var inv = 1 / Zoom;
        void Row(int y)
        {
            var py = (y + 0.5f) * inv;
            for (var x = 0; x < Width; x++) Put((y * Width + x) * 4, paint.At((x + 0.5f) * inv, py), opacity, mode);
        }
        Rows(0, Height, Width * Height, Row);
    }

    /// <summary>Strokes the edge of a shape with a line of <paramref name="width"/> pixels centred on it.</summary>
    public void Stroke(Shape shape, Paint paint, float width, float softness = 1f, BlendMode mode = BlendMode.Normal, float opacity = 1f) =>
        Fill(shape.Ring(width), paint, softness, mode, opacity);

    /// <summary>
    /// Draws a sprite scaled into the rectangle (x, y, w, h), multiplied by <paramref name="tint"/> as the game's
    /// renderer does; sampled bilinearly. With <paramref name="tileWidth"/> above 0 the picture repeats along x
    /// every that many pixels instead of stretching.
    /// </summary>
    public void DrawSprite(Sprite sprite, float x, float y, float w, float h, Color tint, float tileWidth = 0, float rotationDegrees = 0)
    {
        var tv = new Vector4(tint.R, tint.G, tint.B, tint.A);
        x *= Zoom;
        y *= Zoom;
        w *= Zoom;
        h *= Zoom;
        tileWidth *= Zoom;
        var px = sprite.Pixels;
        var sw = sprite.Width;
        var sh = sprite.Height;
        var cx = x + w / 2;
        var cy = y + h / 2;
        var rad = rotationDegrees * MathF.PI / 180f;
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        var reach = MathF.Sqrt(w * w + h * h) / 2 + 1;
        var x0 = Math.Max(0, (int)(cx - reach));
        var x1 = Math.Min(Width, (int)(cx + reach) + 1);
        var y0 = Math.Max(0, (int)(cy - reach));
        var y1 = Math.Min(Height, (int)(cy + reach) + 1);
        for (var ty = y0; ty < y1; ty++)
            for (var tx = x0; tx < x1; tx++)
            {
                var dx = tx + 0.5f - cx;
                var dy = ty + 0.5f - cy;
                var lx = dx * cos + dy * sin + w / 2;
                var ly = -dx * sin + dy * cos + h / 2;
                if (lx < 0 || ly < 0 || lx >= w || ly >= h) continue;
                var u = tileWidth > 0 ? (lx % tileWidth) / tileWidth * sw : lx / w * sw;
                var v = ly / h * sh;
                var c = Sample(px, sw, sh, u - 0.5f, v - 0.5f, tileWidth > 0);
                if (c.W <= 0) continue;
                Put((ty * Width + tx) * 4, new Vector4(c.X * tv.X, c.Y * tv.Y, c.Z * tv.Z, 1), c.W * tv.W, BlendMode.Normal);
            }
    }

    static Vector4 Sample(byte[] px, int w, int h, float u, float v, bool wrapX)
    {
        var ix = (int)MathF.Floor(u);
        var iy = (int)MathF.Floor(v);
        var fx = u - ix;
        var fy = v - iy;
        Vector4 Tex(int x, int y)
        {
            x = wrapX ? ((x % w) + w) % w : Math.Clamp(x, 0, w - 1);
            y = Math.Clamp(y, 0, h - 1);
            var i = (y * w + x) * 4;
            var a = px[i + 3] / 255f;
            return new Vector4(px[i] / 255f * a, px[i + 1] / 255f * a, px[i + 2] / 255f * a, a);
        }
        var p = Vector4.Lerp(Vector4.Lerp(Tex(ix, iy), Tex(ix + 1, iy), fx), Vector4.Lerp(Tex(ix, iy + 1), Tex(ix + 1, iy + 1), fx), fy);
        return p.W <= 1e-6f ? Vector4.Zero : new Vector4(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    void Put(int i, Vector4 c, float cov, BlendMode mode)
    {
        var a = c.W * cov;
        if (a <= 0) return;
        var px = _px;
        switch (mode)
        {
            case BlendMode.Normal:
            {
                var k = 1 - a;
                px[i] = c.X * a + px[i] * k;
                px[i + 1] = c.Y * a + px[i + 1] * k;
                px[i + 2] = c.Z * a + px[i + 2] * k;
                px[i + 3] = a + px[i + 3] * k;
                break;
            }
            case BlendMode.Atop:
            {
                var da = px[i + 3];
                if (da <= 0) return;
                var k = 1 - a;
                px[i] = c.X * a * da + px[i] * k;
                px[i + 1] = c.Y * a * da + px[i + 1] * k;
                px[i + 2] = c.Z * a * da + px[i + 2] * k;
                break;
            }
            case BlendMode.Multiply:
                px[i] *= 1 - a + a * c.X;
                px[i + 1] *= 1 - a + a * c.Y;
                px[i + 2] *= 1 - a + a * c.Z;
                break;
            case BlendMode.Screen:
            {
                var da = px[i + 3];
                if (da <= 0) return;
                // In premultiplied form: lighten towards the alpha, so the picture's own edge is kept.
                px[i] += (da - px[i]) * a * c.X;
                px[i + 1] += (da - px[i + 1]) * a * c.Y;
                px[i + 2] += (da - px[i + 2]) * a * c.Z;
                break;
            }
            case BlendMode.Add:
                px[i] = MathF.Min(px[i] + c.X * a, 1);
                px[i + 1] = MathF.Min(px[i + 1] + c.Y * a, 1);
                px[i + 2] = MathF.Min(px[i + 2] + c.Z * a, 1);
                px[i + 3] = MathF.Min(px[i + 3] + a, 1);
                break;
            case BlendMode.Erase:
            {
                var k = 1 - a;
                px[i] *= k;
                px[i + 1] *= k;
                px[i + 2] *= k;
                px[i + 3] *= k;
                break;
            }
        }
    }

    // Big fills run row-parallel: shapes and paints are pure functions, and each row writes only its own pixels.
    static void Rows(int y0, int y1, int area, Action<int> row)
    {
        if (area < 40_000)
            for (var y = y0; y < y1; y++) row(y);
        else
            Parallel.For(y0, y1, row);
    }

    /// <summary>Straight-alpha RGBA bytes, top row first.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = Math.Clamp(_px[i + 3], 0, 1);
            if (a <= 1f / 512) continue;
            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2? pivot = null, bool batched = false, bool tileX = false, float scrollSpeed = 0) =>
        new(name, Width, Height, ToRgba(), pixelsPerUnit, pivot) { Batched = batched, TileX = tileX, ScrollSpeed = scrollSpeed };
}
