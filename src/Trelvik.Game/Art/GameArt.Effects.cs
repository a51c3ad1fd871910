using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

// Small effects: heal sparkles, the crash flash, the blood stain, the start marker, fireworks, the pointing hand,
// the glow behind lights, the main menu's ball.
public static partial class GameArt
{
    // A soft plus with a bright core; particles tint it with the tower's colour and add it to the scene.
    static Sprite DrawHealParticle()
    {
        const int S = 32;
        var k = new PixelCanvas(S, S);
        k.Fill(Shape.Circle(16, 16, 13), C("#FFFFFF", 0.35f), 14);
        var plus = Shape.RoundRect(12.5f, 5, 7, 22, 3.5f).Union(Shape.RoundRect(5, 12.5f, 22, 7, 3.5f));
        k.Fill(plus.Grow(1.5f), C("#FFFFFF", 0.5f), 3);
        k.Fill(plus, C("#FFFFFF"), 1);
        return k.ToSprite("jiaxue", 128);
    }

    // A star-shaped burst with a hot centre, white so the soldier's colour tints it.
    static Sprite DrawCrashFlash()
    {
        const int S = 64;
        var k = new PixelCanvas(S, S);
        k.Fill(Shape.Circle(32, 32, 26), C("#FFFFFF", 0.45f), 22);
        k.Fill(Shape.Star(32, 32, 30, 11, 8, 11), C("#FFFFFF", 0.75f), 2);
        k.Fill(Shape.Star(32, 32, 19, 8, 8, -11), C("#FFFFFF"), 1.5f);
        k.Fill(Shape.Circle(32, 32, 7), C("#FFFFFF"), 4);
        return k.ToSprite("zhuangji", 128);
    }

    // A splat with a few drops, dark and translucent: the stain's light gives it the faction's colour.
    static Sprite DrawBloodStain()
    {
        const int S = 64;
        var k = new PixelCanvas(S, S);
        var blob = Shape.Circle(32, 32, 14);
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7 + Noise.At(i, 3) * 0.6f;
            var r = 14 + Noise.At(i, 5) * 6;
            blob = blob.Blend(Shape.Circle(Polar(new Vector2(32, 32), r, a), 4 + Noise.At(i, 9) * 3), 4);
        }
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5 + 0.4f;
            blob = blob.Union(Shape.Circle(Polar(new Vector2(32, 32), 25 + Noise.At(i, 11) * 4, a), 2 + Noise.At(i, 13) * 1.5f));
        }
        k.Fill(blob, Paint.Radial(new Vector2(30, 30), 30, 30, (0f, C("#8A1C2B", 0.8f)), (1f, C("#5A0F1C", 0.7f))), 1.2f);
        k.Fill(Shape.Circle(27, 27, 4), C("#FFFFFF", 0.3f), 4, BlendMode.Screen);
        return k.ToSprite("xuezi", 128);
    }

    // A bobbing golden arrow over the player's first tower: "you are here".
    static Sprite DrawStartMarker()
    {
        const int W = 64, H = 80;
        var k = new PixelCanvas(W, H);
        var arrow = Shape.Polygon(new Vector2(20, 6), new Vector2(44, 6), new Vector2(44, 38), new Vector2(58, 38),
            new Vector2(32, 70), new Vector2(6, 38), new Vector2(20, 38)).Grow(2);
        k.Fill(arrow.Moved(0, 3), C("#000000", 0.35f), 6);
        k.Fill(arrow, Paint.Linear(new Vector2(0, 4), new Vector2(0, 72), C("#FFF3A6"), C("#FFC933"), C("#F2891D")));
        k.Stroke(arrow, C("#B35A0E"), 3);
        k.Fill(Shape.RoundRect(24, 10, 6, 26, 3), C("#FFFFFF", 0.6f), 2, BlendMode.Screen);
        return k.ToSprite("xuanzhong", 128, new Vector2(0.5f, 0f));
    }

    // Pointing up (+y): the firework's node turns it along its flight.
    static Sprite DrawFireworkRocket()
    {
        const int W = 24, H = 48;
        var k = new PixelCanvas(W, H);
        k.Fill(Shape.Taper(new Vector2(12, 30), new Vector2(12, 47), 9, 1), Paint.Linear(new Vector2(0, 30), new Vector2(0, 47), C("#FFF1B0"), C("#FF9A3C", 0)), 2);
        var bodyShape = Shape.RoundRect(7, 10, 10, 22, 3);
        k.Fill(bodyShape, Paint.Linear(new Vector2(7, 0), new Vector2(17, 0), C("#FF6B6B"), C("#E03B52")));
        k.Fill(Shape.Rect(7, 19, 10, 4), C("#FFFFFF"), 1, BlendMode.Atop);
        k.Fill(Shape.Polygon(new Vector2(12, 1), new Vector2(18, 11), new Vector2(6, 11)).Grow(0.5f), C("#FFD166"), 1);
        k.Fill(Shape.Polygon(new Vector2(7, 26), new Vector2(2, 34), new Vector2(7, 32)).Grow(0.5f), C("#FFD166"), 1);
        k.Fill(Shape.Polygon(new Vector2(17, 26), new Vector2(22, 34), new Vector2(17, 32)).Grow(0.5f), C("#FFD166"), 1);
        return k.ToSprite("yanhua_rocket", 96);
    }

    // A four-point twinkle, white: the burst tints each spark.
    static Sprite DrawFireworkSpark()
    {
        const int S = 32;
        var k = new PixelCanvas(S, S);
        k.Fill(Shape.Circle(16, 16, 10), C("#FFFFFF", 0.4f), 14);
        k.Fill(Shape.Star(16, 16, 15, 3.5f, 4), C("#FFFFFF"), 1.5f);
        k.Fill(Shape.Circle(16, 16, 3.5f), C("#FFFFFF"), 2);
        return k.ToSprite("yanhua_spark", 128);
    }

    // A cartoon hand pointing up-left with its fingertip at the picture's top left, where the pivot is.
    static Sprite DrawHand()
    {
        const int S = 128;
        var k = new PixelCanvas(S, S);
        var finger = Shape.Capsule(new Vector2(20, 20), new Vector2(56, 56), 22);
        var palm = Shape.RoundRect(44, 50, 56, 58, 24);
        var knuckles = Shape.Circle(84, 52, 13).Union(Shape.Circle(98, 66, 12)).Union(Shape.Circle(104, 84, 11));
        var thumb = Shape.Capsule(new Vector2(50, 96), new Vector2(36, 76), 18);
        var hand = finger.Blend(palm, 6).Blend(knuckles, 4).Blend(thumb, 5);
        // The sleeve's cuff across the wrist, square to the arm that comes in from the bottom right.
        var wrist = Shape.Capsule(new Vector2(82, 86), new Vector2(104, 108), 34);
        hand = hand.Blend(wrist, 4).Baked(12);
        var cuffShape = Shape.RoundRect(-24, -11, 48, 22, 8).Transformed(104, 106, -45);
        var sleeve = Shape.Capsule(new Vector2(110, 112), new Vector2(150, 152), 40);
        k.Fill(hand.Union(cuffShape).Union(sleeve).Grow(2).Moved(3, 4), C("#000000", 0.3f), 8);
        k.Fill(hand, Paint.Linear(new Vector2(20, 20), new Vector2(100, 100), C("#FFE2C7"), C("#F7BE93")));
        k.Fill(Shape.Curve(new Vector2(70, 62), new Vector2(80, 66), new Vector2(86, 76), 3), C("#D98E66", 0.8f), 1.5f, BlendMode.Atop);
        k.Fill(Shape.Curve(new Vector2(76, 78), new Vector2(86, 82), new Vector2(92, 92), 3), C("#D98E66", 0.8f), 1.5f, BlendMode.Atop);
        k.Stroke(hand, C("#8A4B2A"), 3.5f);
        k.Fill(sleeve, C("#3C8DD6"), 1);
        k.Stroke(sleeve, C("#24507E"), 3);
        k.Fill(cuffShape, Paint.Linear(new Vector2(90, 90), new Vector2(120, 120), C("#9BD6FA"), C("#5AA6E6")));
        k.Stroke(cuffShape, C("#24507E"), 3);
        k.Fill(Shape.Ellipse(24, 24, 6, 4, 45), C("#FFFFFF", 0.7f), 2);
        k.Fill(Shape.Capsule(new Vector2(30, 24), new Vector2(46, 40), 4), C("#FFFFFF", 0.5f), 3, BlendMode.Screen);
        return k.ToSprite("shou", 128, new Vector2(0.1f, 0.9f));
    }

    // Radial falloff, brightest in the middle: lights and additive glows scale and tint it.
    static Sprite DrawGlow()
    {
        const int S = 128;
        var k = new PixelCanvas(S, S);
        k.Fill(Shape.Circle(64, 64, 64), new FuncPaint((x, y) =>
        {
            var d = MathF.Min(1, MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / 64);
            var a = (1 - d) * (1 - d) * (0.6f + 0.4f * (1 - d));
            return new Vector4(1, 1, 1, a);
        }), 1);
        return k.ToSprite("glow", 64);
    }

    // The main menu's bouncing ball is a little bun too.
    static Sprite DrawBall()
    {
        const int S = 96;
        var k = new PixelCanvas(S, S);
        var c = k.Centre;
        k.Fill(Shape.Circle(c, 44), C("#000000", 0.3f), 8);
        var ball = Shape.Circle(c, 42);
        k.Fill(ball, Paint.Radial(new Vector2(38, 36), 60, 60, (0f, C("#FFFFFF")), (0.6f, C("#FFF6EA")), (1f, C("#E8D6C0"))));
        DrawPleats(k, ball, c, 42, 12, 2.2f, 0.75f, 1f, 0.15f);
        DrawKnot(k, c, 6);
        k.Fill(Shape.Ellipse(34, 28, 10, 6, -35), C("#FFFFFF", 0.8f), 6, BlendMode.Screen);
        return k.ToSprite("qiu", WorldPpu);
    }
}
