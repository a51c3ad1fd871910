using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

// Battlefield backdrops: gentle, low in contrast and darker than the buns, so white and every faction colour pop.
// Drawn at half the screen's resolution and scaled up: they are soft anyway, and a quarter of the memory.
public static partial class GameArt
{
    /// <summary>Size of a background picture in pixels; it covers the 16:9 view (26.7 × 15 world units) and a little more.</summary>
    public const int BackgroundWidth = 1000, BackgroundHeight = 560;

    // 960 pixels over the 26.67-unit wide view; the extra 40 × 20 pixels cover wider windows' edges.
    const float BackgroundPpu = 960 / (15f * 16 / 9);

    static Sprite DrawBackground(int i)
    {
        var k = new PixelCanvas(BackgroundWidth, BackgroundHeight);
        switch (i % 3)
        {
            case 0: Meadow(k); break;
            case 1: Steamer(k); break;
            default: Pond(k); break;
        }
        Vignette(k);
        return k.ToSprite($"beijing_{i}", BackgroundPpu);
    }

    static void Vignette(PixelCanvas k)
    {
        var c = k.Centre;
        k.PaintSmooth(Paint.Radial(c, k.Width * 0.62f, k.Height * 0.7f, (0f, C("#000000", 0)), (0.7f, C("#000000", 0)), (1f, C("#000000", 0.3f)), (1.4f, C("#000000", 0.5f))), 8);
    }

    // A spring meadow: sage grass with soft patches, sparse tiny blossoms.
    static void Meadow(PixelCanvas k)
    {
        var dark = V3("#4E6B4A");
        var light = V3("#6E8A5B");
        var warm = V3("#7E8F5A");
        // Broad patches of light and warm grass, smooth enough to sample coarsely; then a fine grain of blades.
        k.PaintSmooth(new FuncPaint((x, y) =>
        {
            var n = Noise.Fbm(x * 0.006f, y * 0.006f, 4, 1);
            var m = Noise.Fbm(x * 0.02f + 9, y * 0.02f, 3, 2);
            var col = Vector3.Lerp(dark, light, Math.Clamp(n * 1.6f - 0.3f, 0, 1));
            col = Vector3.Lerp(col, warm, Math.Clamp(m - 0.55f, 0, 1) * 1.5f);
            return new Vector4(col, 1);
        }), 4);
        k.Paint(new FuncPaint((x, y) =>
        {
            var blade = 0.94f + 0.08f * Noise.Value(x * 0.35f, y * 0.09f, 3);
            return new Vector4(blade, blade, blade, 1);
        }), BlendMode.Multiply);
        // Worn paths, lighter and faintly sandy.
        k.Fill(Shape.Curve(new Vector2(-40, 420), new Vector2(300, 300), new Vector2(650, 520), new Vector2(1040, 360), 46), C("#9C9466", 0.18f), 40);
        k.Fill(Shape.Curve(new Vector2(200, -30), new Vector2(380, 200), new Vector2(560, 150), new Vector2(820, 600), 30), C("#9C9466", 0.12f), 34);
        // Tufts of grass and clover, dark and quiet; a few blossoms, small and muted so that none reads as a soldier.
        for (var j = 0; j < 160; j++)
        {
            var x = Noise.At(j, 21) * k.Width;
            var y = Noise.At(j, 22) * k.Height;
            var kind = Noise.At(j, 23);
            if (kind < 0.5f)
            {
                for (var l = -1; l <= 1; l++)
                    k.Fill(Shape.Curve(new Vector2(x + l * 2, y + 5), new Vector2(x + l * 2.5f, y), new Vector2(x + l * 5, y - 4 + MathF.Abs(l) * 1.5f), 1.3f), C("#3C5839", 0.38f), 1.2f);
            }
            else if (kind < 0.85f)
            {
                for (var l = 0; l < 3; l++)
                    k.Fill(Shape.Circle(Polar(new Vector2(x, y), 2.4f, l * MathF.Tau / 3 + j), 2.3f), C("#405E3D", 0.4f), 1.2f);
            }
            else
            {
                var col = kind < 0.93f ? C("#D9D3B8", 0.35f) : C("#D9A9B5", 0.35f);
                for (var l = 0; l < 5; l++)
                    k.Fill(Shape.Circle(Polar(new Vector2(x, y), 1.5f, l * MathF.Tau / 5), 1.2f), col, 1);
                k.Fill(Shape.Circle(x, y, 0.8f), C("#D6B85A", 0.5f), 1);
            }
        }
    }

    // The inside of a huge bamboo steamer: woven slats in rings, a paper liner with soft steam.
    static void Steamer(PixelCanvas k)
    {
        var c = k.Centre;
        var a = V3("#6B5238");
        var b = V3("#7E6444");
        k.Paint(new FuncPaint((x, y) =>
        {
            // Slats run across; the weave alternates every few.
            var slat = y / 22f;
            var row = (int)MathF.Floor(slat);
            var f = slat - row;
            var edge = MathF.Min(f, 1 - f);
            var shade = 0.8f + 0.2f * MathF.Min(1, edge * 8);
            var fibre = Noise.Value(x * 0.04f, y * 0.8f, row) * 0.1f;
            var weave = ((int)MathF.Floor((x + (row % 2) * 60) / 120f) % 2 == 0) ? 1f : 0.93f;
            return new Vector4(b * (shade + fibre) * weave, 1);
        }));
        // Some slats darker than others, in broad soft patches.
        var ratio = a / b;
        k.PaintSmooth(new FuncPaint((x, y) =>
        {
            var t = Noise.Fbm(x * 0.004f, y * 0.01f, 3, 4);
            return new Vector4(Vector3.Lerp(ratio, Vector3.One, t), 1);
        }), 4, BlendMode.Multiply);
        // The round paper liner, pale and soft, filling most of the field.
        var liner = Shape.Ellipse(c.X, c.Y, 520, 330);
        k.Fill(liner, C("#8B7A5F", 0.93f), 30);
        // Its paper is faintly mottled (over the rim too, where it is lost in the slats' own pattern).
        k.PaintSmooth(new FuncPaint((x, y) =>
        {
            var n = Noise.Fbm(x * 0.01f, y * 0.01f, 4, 8);
            return new Vector4(1, 1, 1, n * 0.09f);
        }), 3, BlendMode.Screen);
        // Holes of the liner in a loose ring pattern.
        for (var ring = 1; ring < 6; ring++)
        {
            var n = ring * 9;
            for (var j = 0; j < n; j++)
            {
                var ang = j * MathF.Tau / n + ring * 0.3f;
                var p = new Vector2(c.X + MathF.Cos(ang) * ring * 90, c.Y + MathF.Sin(ang) * ring * 55);
                k.Fill(Shape.Circle(p, 2.4f), C("#5E4B35", 0.4f), 1.5f);
            }
        }
        // Wisps of steam.
        for (var j = 0; j < 7; j++)
        {
            var x = 90 + j * 140 + Noise.At(j, 31) * 50;
            var y = 100 + Noise.At(j, 32) * 340;
            k.Fill(Shape.Curve(new Vector2(x, y + 60), new Vector2(x - 30, y + 20), new Vector2(x + 30, y - 10), new Vector2(x, y - 60), 16), C("#FFFFFF", 0.06f), 24);
        }
    }

    // A calm pond at dusk: deep teal water with slow ripples, a few lily pads.
    static void Pond(PixelCanvas k)
    {
        var deep = V3("#24404A");
        var mid = V3("#335960");
        k.PaintSmooth(new FuncPaint((x, y) =>
        {
            var n = Noise.Fbm(x * 0.004f, y * 0.006f, 4, 12);
            var ripple = MathF.Sin(y * 0.11f + Noise.Fbm(x * 0.01f, y * 0.01f, 2, 13) * 9) * 0.5f + 0.5f;
            var col = Vector3.Lerp(deep, mid, n) * (0.96f + 0.06f * ripple);
            return new Vector4(col, 1);
        }), 3);
        // Soft light patches on the water.
        for (var j = 0; j < 6; j++)
            k.Fill(Shape.Ellipse(Noise.At(j, 41) * k.Width, Noise.At(j, 42) * k.Height, 160, 60), C("#7FB3B0", 0.07f), 120);
        // Lily pads with a notch, a few with a blossom.
        for (var j = 0; j < 22; j++)
        {
            var x = Noise.At(j, 43) * k.Width;
            var y = Noise.At(j, 44) * k.Height;
            var r = 10 + Noise.At(j, 45) * 16;
            var turn = Noise.At(j, 46) * 360;
            var notch = Shape.Polygon(new Vector2(0, 0), new Vector2(r * 1.2f, -r * 0.35f), new Vector2(r * 1.2f, r * 0.35f)).Transformed(x, y, turn);
            var pad = Shape.Ellipse(x, y, r, r * 0.8f).Subtract(notch);
            k.Fill(pad.Moved(2, 3), C("#0F2228", 0.35f), 5);
            k.Fill(pad, C("#4F7A55", 0.75f), 1.2f);
            k.Fill(pad, C("#6C9766", 0.5f), 6, BlendMode.Atop);
            if (Noise.At(j, 47) > 0.7f)
            {
                for (var l = 0; l < 6; l++)
                    k.Fill(Shape.Ellipse(0, -4, 2.5f, 5).Transformed(x - r * 0.3f, y - r * 0.2f, l * 60), C("#E6B9C9", 0.8f), 1);
                k.Fill(Shape.Circle(x - r * 0.3f, y - r * 0.2f, 2), C("#F2D479", 0.9f), 1);
            }
        }
        // Reeds at the edges.
        for (var j = 0; j < 30; j++)
        {
            var left = j % 2 == 0;
            var x = left ? Noise.At(j, 48) * 60 : k.Width - Noise.At(j, 48) * 60;
            var y = Noise.At(j, 49) * k.Height;
            k.Fill(Shape.Curve(new Vector2(x, y + 40), new Vector2(x + (left ? 8 : -8), y + 10), new Vector2(x + (left ? 14 : -14), y - 30), 3.5f), C("#3E5C3F", 0.7f), 1.5f);
        }
    }

    static Vector3 V3(string hex)
    {
        var c = C(hex);
        return new Vector3(c.R, c.G, c.B);
    }
}
