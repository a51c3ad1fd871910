using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

// The battlefield's pictures: buns, soldiers, obstacle monsters and their tongues, routes.
//
// Buns, soldiers, route bars and the crash flash are multiplied by a faction colour when drawn, so they are painted
// in near-white with grey shading: pure red, green or blue stays pure, and the shading reads as form in any colour.
// Buns are turned to a random angle and mirrored at random, so their light and shadow are round-symmetric.
public static partial class GameArt
{
    static Color C(string hex, float alpha = 1) => Paint.Hex(hex, alpha);

    static Vector2 Polar(Vector2 c, float r, float radians) => new(c.X + MathF.Cos(radians) * r, c.Y + MathF.Sin(radians) * r);

    /// <summary>Size in pixels of a bun picture; the picture is one world unit across.</summary>
    public const int TowerPixels = 192;

    static Sprite DrawTower(int look)
    {
        const int S = TowerPixels;
        var k = new PixelCanvas(S, S);
        var c = k.Centre;
        const float R = 81;

        // A soft contact shadow all round: the bun sits on the field whatever its angle.
        k.Fill(Shape.Circle(c, R + 3), C("#1E1A16", 0.55f), 20);
        k.Fill(Shape.Circle(c, R), C("#1E1A16", 0.35f), 6);

        var body = look == 0 ? Shape.Circle(c, R) : Lobed(c, R, 8, 4f, 0.5f);
        k.Fill(body, Paint.Radial(c, R, R,
            (0f, C("#FFFFFF")), (0.5f, C("#FFFFFF")), (0.8f, C("#F6F4F1")), (0.94f, C("#E4E0DA")), (1f, C("#CFCAC3"))));
        // Fine grain of the dough, barely there.
        k.Fill(body, new FuncPaint((x, y) =>
        {
            var n = Noise.Fbm(x * 0.09f, y * 0.09f, 3, 7);
            return new Vector4(0.9f, 0.89f, 0.87f, MathF.Max(0, n - 0.55f) * 0.5f);
        }), 1, BlendMode.Multiply);

        if (look == 0)
        {
            DrawPleats(k, body, c, R, 15, 2.2f, 0.74f, 1f);
            DrawKnot(k, c, 11);
        }
        else
        {
            DrawPleats(k, body, c, R, 8, -0.5f, 1.05f, 0.75f);
            DrawPleats(k, body, c, R * 0.34f, 12, 2.5f, 0.95f, 0.45f, 0.25f);
            DrawKnot(k, c, 8);
            // A little dot of dough on the top, as on festive buns.
            k.Fill(Shape.Circle(c, 4f), C("#D3CDC5"), 1.5f, BlendMode.Multiply);
        }

        // The rim turns away from the light: a narrow darker band just inside the edge.
        k.Fill(body, Paint.Radial(c, R, R, (0f, C("#FFFFFF", 0)), (0.86f, C("#FFFFFF", 0)), (1f, C("#BDB7AF", 0.8f))), 1, BlendMode.Multiply);
        // A faint glossy halo over the dome, round so it works at any angle.
        k.Fill(Shape.Circle(c, R * 0.78f).Subtract(Shape.Circle(c, R * 0.6f)), C("#FFFFFF", 0.5f), 10, BlendMode.Screen);
        return k.ToSprite(look == 0 ? "ta_0" : "ta_1", S);
    }

    // A flower bun's outline: a circle with soft scallops.
    static Shape Lobed(Vector2 c, float r, int lobes, float depth, float turn) =>
        new((x, y) =>
        {
            var dx = x - c.X;
            var dy = y - c.Y;
            var a = MathF.Atan2(dy, dx);
            var rr = r - depth * (0.5f - 0.5f * MathF.Cos(lobes * (a - turn)));
            return MathF.Sqrt(dx * dx + dy * dy) - rr;
        }, new RectF(c.X - r, c.Y - r, 2 * r, 2 * r));

    // Pleats swirl in from the shoulders to a pinched knot. Each fold is shaded by where the pixel lies across it:
    // a lit ridge that rolls over into a dark crease, the whole pattern twisted into a spiral and fading out towards
    // the smooth sides. One pass per pixel keeps the folds continuous and soft.
    static void DrawPleats(PixelCanvas k, Shape body, Vector2 c, float r, int folds, float twist, float reach, float depth, float sharpness = 0.13f)
    {
        // Where a pixel lies across its fold (0..1 from crease to crease) and how strong the folds are there; false
        // where they have faded out.
        bool Fold(float x, float y, out float f, out float amp)
        {
            var dx = x - c.X;
            var dy = y - c.Y;
            var d = MathF.Sqrt(dx * dx + dy * dy) / r;
            // Strong on the top, gone by the reach; a little weaker right at the knot, which hides the ends.
            amp = Smooth(reach, reach * 0.45f, d) * Smooth(0.05f, 0.16f, d) * depth;
            f = 0;
            if (amp <= 0.002f) return false;
            var phase = (MathF.Atan2(dy, dx) + twist * MathF.Sqrt(d)) * folds / MathF.Tau;
            f = phase - MathF.Floor(phase);
            return true;
        }
        k.Fill(body, new FuncPaint((x, y) =>
        {
            if (!Fold(x, y, out var f, out var amp)) return new Vector4(1, 1, 1, 0);
            var ridge = 0.5f - 0.5f * MathF.Cos(f * MathF.Tau); // 0 in the crease, 1 on the ridge
            var crease = Smooth(sharpness, 0f, MathF.Min(f, 1 - f));
            var shade = 0.22f * (1 - ridge) + 0.32f * crease;
            var g = 1 - shade;
            return new Vector4(g * 0.99f, g * 0.975f, g * 0.955f, amp);
        }), 1, BlendMode.Multiply);
        k.Fill(body, new FuncPaint((x, y) =>
        {
            if (!Fold(x, y, out var f, out var amp)) return new Vector4(1, 1, 1, 0);
            // The lit flank of each ridge, just before it turns into the next crease.
            var lit = Smooth(0.55f, 0.78f, f) * Smooth(0.98f, 0.86f, f);
            return new Vector4(1, 1, 1, lit * amp * 0.9f);
        }), 1, BlendMode.Screen);
    }

    static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // The pinched knot where the pleats meet: a small raised bump with a twisted dimple.
    static void DrawKnot(PixelCanvas k, Vector2 c, float r)
    {
        k.Fill(Shape.Circle(c, r + 4), C("#B9B2A9", 0.5f), 7, BlendMode.Multiply);
        k.Fill(Shape.Circle(c, r), Paint.Radial(c - new Vector2(r * 0.2f, r * 0.2f), r * 1.2f, r * 1.2f,
            (0f, C("#FFFFFF")), (0.6f, C("#FAF8F5")), (1f, C("#DDD8D1"))), 1.5f, BlendMode.Atop);
        // A soft dimple where the dough was pinched shut, lit on one rim.
        k.Fill(Shape.Circle(c, r * 0.45f), C("#CFC8BF", 0.9f), r * 0.5f, BlendMode.Multiply);
        k.Fill(Shape.Circle(c, r * 0.75f).Subtract(Shape.Circle(c.X + r * 0.2f, c.Y + r * 0.2f, r * 0.7f)), C("#FFFFFF", 0.8f), 2, BlendMode.Screen);
    }

    // ---------------------------------------------------------------- soldiers

    /// <summary>Size in pixels of a soldier picture.</summary>
    public const int SoldierPixels = 48;

    // Soldiers are a quarter of a unit across on the field; drawn at twice the screen size for clean edges.
    const float SoldierPpu = SoldierPixels / 0.24f;

    static Sprite DrawSoldier(int look)
    {
        const int S = SoldierPixels;
        var k = new PixelCanvas(S, S);
        var c = k.Centre;
        var light = C("#FFFFFF");
        var shade = C("#D6D1CA");
        Shape body;
        switch (look)
        {
            default: // a tiny bun
                body = Shape.Circle(c, 17);
                break;
            case 1: // a star
                body = Shape.Star(c.X, c.Y + 1, 21, 10.5f, 5).Grow(1.5f);
                break;
            case 2: // a heart
                body = Shape.Outline(new Vector2(24, 40),
                    (new Vector2(12, 31), new Vector2(4, 24), new Vector2(5, 16)),
                    (new Vector2(6, 7), new Vector2(19, 5), new Vector2(24, 13)),
                    (new Vector2(29, 5), new Vector2(42, 7), new Vector2(43, 16)),
                    (new Vector2(44, 24), new Vector2(36, 31), new Vector2(24, 40))).Grow(0.5f);
                break;
            case 3: // a dumpling, pleated along its crest
                body = Shape.Outline(new Vector2(3, 30),
                    (new Vector2(6, 10), new Vector2(42, 10), new Vector2(45, 30)),
                    (new Vector2(36, 38), new Vector2(12, 38), new Vector2(3, 30)));
                break;
            case 4: // a kitten bun with pointed ears
                body = Shape.Circle(24, 27, 16.5f)
                    .Blend(Shape.Polygon(new Vector2(8, 20), new Vector2(10, 4), new Vector2(21, 13)).Grow(1.5f), 3)
                    .Blend(Shape.Polygon(new Vector2(40, 20), new Vector2(38, 4), new Vector2(27, 13)).Grow(1.5f), 3);
                break;
        }
        k.Fill(body.Grow(1.5f).Moved(0, 2), C("#000000", 0.35f), 4);
        k.Fill(body, Paint.Linear(new Vector2(0, 6), new Vector2(0, 42), light, light, shade));
        // A dark rim, so a soldier stands out on a route bar of its own colour.
        k.Fill(body.Ring(3.4f), C("#5E574F", 0.85f), 1, BlendMode.Atop);

        switch (look)
        {
            case 3:
                for (var i = 0; i < 5; i++)
                {
                    var x = 11 + i * 6.5f;
                    k.Fill(Shape.Curve(new Vector2(x, 14.5f + MathF.Abs(i - 2) * 1.3f), new Vector2(x + 2, 19), new Vector2(x + 1, 23), 1.6f), C("#A8A097", 0.9f), 1, BlendMode.Multiply);
                }
                break;
            case 4:
                foreach (var sx in new[] { -1f, 1f })
                {
                    k.Fill(Shape.Polygon(new Vector2(24 + sx * 14, 17), new Vector2(24 + sx * 13, 8), new Vector2(24 + sx * 7, 13)), C("#E3B9BE"), 1, BlendMode.Multiply);
                    // Whiskers.
                    k.Fill(Shape.Capsule(new Vector2(24 + sx * 9, 31), new Vector2(24 + sx * 17, 30), 1.1f), C("#8E877E"), 1);
                    k.Fill(Shape.Capsule(new Vector2(24 + sx * 9, 33), new Vector2(24 + sx * 17, 34.5f), 1.1f), C("#8E877E"), 1);
                }
                k.Fill(Shape.Polygon(new Vector2(22.3f, 29.5f), new Vector2(25.7f, 29.5f), new Vector2(24, 31.5f)).Grow(0.5f), C("#C98B93"), 1);
                break;
        }

        // Eyes and a little shine: the same face on every look.
        var eyeY = look switch { 1 => 24f, 2 => 21f, 3 => 27f, 4 => 25f, _ => 23f };
        var gap = look == 3 ? 6f : 5.5f;
        foreach (var sx in new[] { -1f, 1f })
        {
            var e = new Vector2(c.X + sx * gap, eyeY);
            k.Fill(Shape.Ellipse(e.X, e.Y, 2.4f, 3f), C("#2A2420"), 1);
            k.Fill(Shape.Circle(e.X - 0.7f, e.Y - 1.1f, 0.9f), C("#FFFFFF"), 1);
        }
        k.Fill(Shape.Circle(c.X - 9, eyeY - 7, 3.2f), C("#FFFFFF", 0.9f), 3, BlendMode.Screen);
        return k.ToSprite($"xiaobing_{look}", SoldierPpu, batched: true);
    }

    // ---------------------------------------------------------------- obstacle monsters

    static Sprite DrawObstacle()
    {
        const int S = 192;
        var k = new PixelCanvas(S, S);
        var c = k.Centre;
        k.Fill(Shape.Ellipse(c.X, c.Y + 62, 70, 20), C("#1B1320", 0.45f), 16);

        // A round jelly monster with a tuft: plum on top, lighter belly.
        var body = Shape.Outline(new Vector2(96, 20),
            (new Vector2(146, 20), new Vector2(176, 60), new Vector2(172, 112)),
            (new Vector2(169, 150), new Vector2(140, 168), new Vector2(96, 168)),
            (new Vector2(52, 168), new Vector2(23, 150), new Vector2(20, 112)),
            (new Vector2(16, 60), new Vector2(46, 20), new Vector2(96, 20)));
        var feet = Shape.Ellipse(62, 166, 20, 10).Union(Shape.Ellipse(130, 166, 20, 10));
        var all = body.Blend(feet, 6).Baked();
        k.Fill(all, Paint.Radial(new Vector2(80, 70), 120, 120, (0f, C("#B58BE0")), (0.55f, C("#8E5CC7")), (1f, C("#5E3894"))));
        k.Fill(Shape.Ellipse(96, 130, 52, 34), C("#D8C3F0", 0.55f), 18, BlendMode.Atop);
        // Spots.
        foreach (var (x, y, r) in new[] { (48f, 70f, 9f), (142f, 62f, 7f), (152f, 100f, 5f), (36f, 108f, 5.5f) })
            k.Fill(Shape.Circle(x, y, r), C("#6C3FA8", 0.7f), 1.5f, BlendMode.Atop);
        // Tuft of three little horns.
        foreach (var (dx, h) in new[] { (-16f, 16f), (0f, 22f), (16f, 16f) })
        {
            var horn = Shape.Polygon(new Vector2(96 + dx - 8, 26), new Vector2(96 + dx * 1.4f, 26 - h), new Vector2(96 + dx + 8, 26)).Grow(2);
            k.Fill(horn, Paint.Linear(new Vector2(0, 26 - h), new Vector2(0, 28), C("#FFD66B"), C("#F29A3B")));
        }
        k.Fill(all.Ring(4), C("#3F2266", 0.8f), 1.5f, BlendMode.Atop);
        // Gloss.
        k.Fill(Shape.Ellipse(62, 48, 20, 11, -30), C("#FFFFFF", 0.55f), 8, BlendMode.Screen);

        // Big eyes.
        foreach (var sx in new[] { -1f, 1f })
        {
            var e = new Vector2(96 + sx * 28, 86);
            k.Fill(Shape.Ellipse(e.X, e.Y, 21, 23), C("#FFFFFF"), 1);
            k.Stroke(Shape.Ellipse(e.X, e.Y, 21, 23), C("#3F2266"), 3);
            k.Fill(Shape.Circle(e.X + sx * 3, e.Y + 4, 11), C("#2A1838"), 1);
            k.Fill(Shape.Circle(e.X + sx * 3 - 4, e.Y - 1, 4), C("#FFFFFF"), 1);
            k.Fill(Shape.Circle(e.X + sx * 3 + 4, e.Y + 8, 1.8f), C("#FFFFFF"), 1);
            // Grumpy brows.
            k.Fill(Shape.Capsule(new Vector2(e.X - sx * 16, e.Y - 30), new Vector2(e.X + sx * 14, e.Y - 24), 6), C("#3F2266"), 1);
        }
        // Wide grin with two fangs and a peek of tongue.
        var mouth = Shape.Outline(new Vector2(60, 122),
            (new Vector2(80, 128), new Vector2(112, 128), new Vector2(132, 122)),
            (new Vector2(128, 150), new Vector2(64, 150), new Vector2(60, 122))).Baked(4);
        k.Fill(mouth, C("#3A1530"), 1);
        k.Fill(Shape.Ellipse(104, 142, 16, 8).Intersect(mouth), C("#F0708E"), 1);
        k.Fill(Shape.Polygon(new Vector2(72, 124), new Vector2(80, 125.5f), new Vector2(76, 136)).Grow(1), C("#FFFFFF"), 1);
        k.Fill(Shape.Polygon(new Vector2(112, 125.5f), new Vector2(120, 124), new Vector2(116, 136)).Grow(1), C("#FFFFFF"), 1);
        k.Stroke(mouth, C("#3F2266"), 3);
        // Blush.
        k.Fill(Shape.Ellipse(50, 118, 10, 6), C("#FF8FB0", 0.6f), 5);
        k.Fill(Shape.Ellipse(142, 118, 10, 6), C("#FF8FB0", 0.6f), 5);
        return k.ToSprite("zhangaiwu", S);
    }

    // The tongue's root is on the right, at the monster; it is stretched along x to the prey on the left, where its
    // forked tip is. (Its node's +x axis points away from the prey.) A neutral monster's tongue is painted black
    // by the scene, so the outline alone must read as a tongue.
    static Sprite DrawTongue()
    {
        const int W = 128, H = 32;
        var k = new PixelCanvas(W, H);
        var shape = Shape.Taper(new Vector2(124, 16), new Vector2(10, 16), 22, 14)
            .Subtract(Shape.Polygon(new Vector2(-2, 16), new Vector2(16, 13f), new Vector2(16, 19f)).Grow(1.5f));
        k.Fill(shape, Paint.Linear(new Vector2(0, 5), new Vector2(0, 27), C("#FFB3C4"), C("#F0708E"), C("#C9456A")));
        k.Fill(Shape.Capsule(new Vector2(114, 16), new Vector2(28, 16), 2.4f), C("#B23A5E", 0.7f), 1.5f, BlendMode.Atop);
        k.Fill(Shape.Capsule(new Vector2(114, 10.5f), new Vector2(32, 12), 3f), C("#FFFFFF", 0.55f), 3, BlendMode.Screen);
        return k.ToSprite("shetou", 128);
    }

    // ---------------------------------------------------------------- routes

    // One chevron per tile; the bar repeats it along its length and slides it towards −x, the way soldiers go.
    static Sprite DrawRouteBar()
    {
        const int W = 48, H = 24;
        var k = new PixelCanvas(W, H);
        // A see-through band with brighter edges and solid chevrons; soldiers on it have dark rims to stand out.
        k.Fill(Shape.Rect(-2, 3, W + 4, H - 6), C("#FFFFFF", 0.4f), 1);
        k.Fill(Shape.Rect(-2, 3, W + 4, 1.6f), C("#FFFFFF", 0.6f), 1);
        k.Fill(Shape.Rect(-2, H - 4.6f, W + 4, 1.6f), C("#FFFFFF", 0.6f), 1);
        var chevron = Shape.Polyline(new[] { new Vector2(30, 6), new Vector2(20, 12), new Vector2(30, 18) }, 4.2f);
        k.Fill(chevron.Moved(0, 0.8f), C("#000000", 0.2f), 2);
        k.Fill(chevron, C("#FFFFFF"), 1);
        return k.ToSprite("luxian", 120, tileX: true, scrollSpeed: 2.5f);
    }

    // The route being dragged: light dots, so it reads as not yet laid.
    static Sprite DrawTempRoute()
    {
        const int W = 24, H = 24;
        var k = new PixelCanvas(W, H);
        k.Fill(Shape.Circle(12, 12.8f, 6.5f), C("#000000", 0.2f), 2);
        k.Fill(Shape.Circle(12, 12, 6f), C("#FFFFFF", 0.9f), 1);
        k.Fill(Shape.Circle(12, 12, 6f).Ring(1.5f), C("#FFFFFF"), 1);
        return k.ToSprite("luxian_temp", 120, tileX: true, scrollSpeed: 1.5f);
    }
}
