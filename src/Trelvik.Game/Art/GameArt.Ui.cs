/*
 * Paints the menu, icon, result, advert and banner pictures as code, one Draw method to a picture.
 * Each of them makes a fresh canvas, lays shapes on it from back to front, and ends with ToSprite
 * under the name the picture has in the s_pictures list. That list holds the methods as delegates,
 * and Cached runs one when its picture is first asked for, perhaps on a warm-up thread, so they
 * share constants but no canvas. DrawIconSkins and DrawBanner also paste in finished soldier and
 * tower pictures. SliderPill, IconBadge, DrawHappyBun and SidePleats hold what several pictures
 * have in common.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

// The UI skin: warm cream panels with a caramel rim, glossy apricot buttons, a pill slider, and icons in one
// rounded, outlined style. Pictures are drawn at their canvas size (pixels per unit 1) or larger for scaling.
public static partial class GameArt
{
    /// <summary>
    /// Nine-slice borders of the panel, button and dropdown pictures, in their own pixels: give a sliced image this
    /// corner radius and the rounded corners keep their shape at any size. Borders up to 48 leave the panel and the
    /// button a stretchable middle.
    /// </summary>
    public const float PanelSlice = 32, ButtonSlice = 32, DropdownSlice = 18;

    /// <summary>
    /// Registering a picture with Add only stores its delegate, so the type's initializer has set
    /// Ink and Caramel before a drawing reads them.
    /// </summary>
    static readonly Color Ink = Paint.Hex("#5A3A22");

    // The result pictures and the logo are shown large (a third of the screen's height): drawn at 1.5 times their
    // drawing size so they stay sharp there.
    const float ResultZoom = 1.5f;

    /// <summary>
    /// The canvas grows while the drawing code keeps its unzoomed coordinates: 256 by 256 at 1.5
    /// gives 384 by 384 pixels, still addressed as 0 to 256. The casts drop a fraction, so choose
    /// sizes that multiply to whole pixels.
    /// </summary>
    static PixelCanvas Zoomed(int w, int h, float zoom) => new((int)(w * zoom), (int)(h * zoom)) { Zoom = zoom };
    static readonly Color Caramel = Paint.Hex("#D9963F");

    static Sprite DrawPanel()
    {
        // The card starts 4 pixels in and its corner radius is 24, so a corner ends at 28, inside
        // the 32 of PanelSlice. A larger radius or margin must stay under that border, or
        // stretching would bend the corners.
        const int S = 128;
        var k = new PixelCanvas(S, S);
        var card = Shape.RoundRect(4, 3, S - 8, S - 9, 24);
        // The shadow drops 3 pixels and must come before the card, which covers all but its lower
        // and outer edge.
        k.Fill(card.Moved(0, 3), C("#3A2412", 0.35f), 6);
        k.Fill(card, Paint.Linear(new Vector2(0, 0), new Vector2(0, S), C("#FFFBF2"), C("#FFF1DA")));
        // Atop paints only where the canvas already has colour, but the shadow has colour too.
        // Intersecting with the card is what keeps the rim off the shadow.
        k.Fill(card.Ring(4f).Intersect(card), Caramel, 1, BlendMode.Atop);
        k.Fill(card.Grow(-7).Ring(1.6f), C("#EBC58F", 0.8f), 1, BlendMode.Atop);
        return k.ToSprite("ui_panel", 1);
    }

    static Sprite DrawButton()
    {
        const int S = 128;
        var k = new PixelCanvas(S, S);
        // Margin 3 plus radius 26 makes 29, within the 32 of ButtonSlice. The body ends at 121,
        // which leaves 7 pixels below it for the lip and the shadow.
        var body = Shape.RoundRect(3, 3, S - 6, S - 10, 26);
        // The same body, 4 pixels lower and darker, stays visible only as a strip under the button
        // and gives it thickness.
        k.Fill(body.Moved(0, 4), C("#B24A1E"), 1);
        k.Fill(body.Moved(0, 5), C("#3A1A08", 0.3f), 4);
        k.Fill(body, Paint.Linear(new Vector2(0, 3), new Vector2(0, S - 7), C("#FFB36B"), C("#FF8A47"), C("#F0652E")));
        // The gloss goes on before the outline, so the stroke stays at its full colour.
        k.Fill(Shape.RoundRect(12, 8, S - 24, 30, 15), C("#FFFFFF", 0.35f), 3, BlendMode.Atop);
        k.Stroke(body, C("#C4531F"), 2.5f);
        return k.ToSprite("ui_button", 1);
    }

    // The fill lies over the track, so both are one pill on one canvas size.
    const int SliderW = 64, SliderH = 24;

    /// <summary>
    /// The radius is half the pill's own height, (24 - 2) / 2 = 11, which makes both ends full half
    /// circles. Track and fill must both take their shape from here, or the fill would not cover
    /// the track exactly.
    /// </summary>
    static Shape SliderPill() => Shape.RoundRect(1, 1, SliderW - 2, SliderH - 2, (SliderH - 2) / 2f);

    static Sprite DrawSliderTrack()
    {
        const int W = SliderW, H = SliderH;
        var k = new PixelCanvas(W, H);
        var pill = SliderPill();
        k.Fill(pill, C("#E8D5BC"));
        // A shade along the top edge makes the track look hollow. Its corner radius is only 4
        // against the pill's 11, so it is cut to the pill.
        k.Fill(Shape.RoundRect(1, 1, W - 2, 8, 4).Intersect(pill), C("#B89A78", 0.55f), 4, BlendMode.Atop);
        k.Stroke(pill, C("#B8956B"), 2);
        return k.ToSprite("ui_slider_track", 1);
    }

    static Sprite DrawSliderFill()
    {
        const int W = SliderW, H = SliderH;
        var k = new PixelCanvas(W, H);
        var pill = SliderPill();
        k.Fill(pill, Paint.Linear(new Vector2(0, 1), new Vector2(0, H), C("#9BE08A"), C("#55B848")));
        k.Fill(Shape.RoundRect(6, 4, W - 12, 5, 2.5f), C("#FFFFFF", 0.5f), 2, BlendMode.Atop);
        k.Stroke(pill, C("#3E8E35"), 2);
        return k.ToSprite("ui_slider_fill", 1);
    }

    // The knob is a little bun.
    static Sprite DrawSliderHandle()
    {
        const int S = 64;
        var k = new PixelCanvas(S, S);
        var c = k.Centre;
        k.Fill(Shape.Circle(c.X, c.Y + 3, 26), C("#3A2412", 0.4f), 6);
        var knob = Shape.Circle(c, 26);
        // The light sits up and to the left of the knob's centre (32, 32), by 6 and 8 pixels, a
        // distance of 10. The far rim is therefore 10 + 26 = 36 away, just where the last and
        // darkest stop lies.
        k.Fill(knob, Paint.Radial(new Vector2(26, 24), 36, 36, (0f, C("#FFFFFF")), (0.7f, C("#FFF7EC")), (1f, C("#EED9BE"))));
        DrawPleats(k, knob, c, 26, 9, 2f, 0.8f, 1f, 0.18f);
        k.Stroke(Shape.Circle(c, 26), Caramel, 3);
        return k.ToSprite("ui_slider_handle", 1);
    }

    // The renderer draws a tick over the "on" picture.
    static Sprite DrawToggle(bool on)
    {
        const int S = 64;
        var k = new PixelCanvas(S, S);
        // Both states use this one box, lip and outline width, so the control does not shift or
        // change size when it is switched.
        var box = Shape.RoundRect(5, 4, S - 10, S - 11, 14);
        k.Fill(box.Moved(0, 3), on ? C("#2F7A2A") : C("#A38664"), 1);
        if (on) k.Fill(box, Paint.Linear(new Vector2(0, 4), new Vector2(0, S - 7), C("#8EDB7A"), C("#4DB043")));
        else
        {
            k.Fill(box, C("#FFF8EE"));
            // Only the off state gets this inner shade: it looks like an empty hollow, while the
            // on state is a filled green face.
            k.Fill(Shape.RoundRect(5, 4, S - 10, 12, 6).Intersect(box), C("#D8C2A2", 0.6f), 5, BlendMode.Atop);
        }
        k.Stroke(box, on ? C("#3A8A33") : C("#C29A66"), 3);
        return k.ToSprite(on ? "ui_toggle_on" : "ui_toggle_off", 1);
    }

    // Plain white field with a soft frame; the renderer writes the caption and the arrow on it.
    static Sprite DrawDropdown()
    {
        const int S = 64;
        var k = new PixelCanvas(S, S);
        // Margin 2 plus radius 14 makes 16, inside the 18 of DropdownSlice, and 64 - 2 * 18 = 28
        // pixels are left to stretch.
        var box = Shape.RoundRect(2, 2, S - 4, S - 5, 14);
        k.Fill(box.Moved(0, 2), C("#3A2412", 0.25f), 3);
        k.Fill(box, Paint.Linear(new Vector2(0, 2), new Vector2(0, S), C("#FFFFFF"), C("#FBF1E2")));
        k.Stroke(box, Caramel, 3);
        return k.ToSprite("ui_dropdown", 1);
    }

    // Icons share a round apricot badge, so they read as one family.
    static PixelCanvas IconBadge(string top, string bottom)
    {
        // The caller gets a new canvas with the finished badge and draws its symbol on top. The
        // circle has its centre at (48, 48) and radius 43, so it runs from 5 to 91, the same span
        // as the gradient.
        const int S = 96;
        var k = new PixelCanvas(S, S);
        var c = k.Centre;
        k.Fill(Shape.Circle(c.X, c.Y + 3, 43), C("#3A2412", 0.35f), 6);
        k.Fill(Shape.Circle(c, 43), Paint.Linear(new Vector2(0, 5), new Vector2(0, 91), C(top), C(bottom)));
        k.Fill(Shape.Ellipse(48, 26, 30, 14), C("#FFFFFF", 0.3f), 8, BlendMode.Atop);
        k.Stroke(Shape.Circle(c, 43), C("#FFFFFF"), 4);
        return k;
    }

    static Sprite DrawIconSettings()
    {
        var k = IconBadge("#9FB4C7", "#6E87A0");
        var c = k.Centre;
        // Eight teeth, 45 degrees apart, are joined to a disc of radius 22. Each is laid out
        // around the origin from 31 to 15 above it, then turned and moved to the centre. The inner
        // end lies 7 pixels inside the disc, so no gap opens at the root.
        Shape gear = Shape.Circle(c, 22);
        for (var i = 0; i < 8; i++)
            gear = gear.Union(Shape.RoundRect(-6, -31, 12, 16, 3).Transformed(c.X, c.Y, i * 45));
        gear = gear.Subtract(Shape.Circle(c, 9)).Baked(8);
        k.Fill(gear.Moved(0, 2.5f), C("#2F3E4D", 0.5f), 3);
        k.Fill(gear, Paint.Linear(new Vector2(0, 18), new Vector2(0, 78), C("#FFFFFF"), C("#DCE4EC")));
        k.Stroke(gear, C("#3F556B"), 3);
        return k.ToSprite("icon_settings", 1);
    }

    // As many arrows as the speed, in the badge's upper half; the button writes "×N" in the lower half.
    static Sprite DrawIconSpeed(int index)
    {
        var k = IconBadge("#9FE39A", "#4FA65A");
        // The index counts from 0, as AddSet hands it out, so 0 to 2 give one to three arrows.
        var n = index + 1;
        // The negative gap makes neighbours overlap by 3 pixels, so they join into one outline.
        // For three arrows the total is 3 * 17 - 2 * 3 = 45 and the row starts at 48 - 22.5 =
        // 25.5, which centres it on the badge.
        const float W = 17, H = 24, Gap = -3;
        var total = n * W + (n - 1) * Gap;
        var x0 = 48 - total / 2;
        Shape? arrows = null;
        for (var i = 0; i < n; i++)
        {
            var x = x0 + i * (W + Gap);
            var a = Shape.Polygon(new Vector2(x, 24), new Vector2(x + W, 24 + H / 2), new Vector2(x, 24 + H)).Grow(1);
            arrows = arrows is null ? a : arrows.Union(a);
        }
        // The shape is null only if the loop did not run. With n at least 1 there is a first
        // arrow, so an index below 0 must not be passed.
        var shape = arrows!.Baked(8);
        k.Fill(shape.Moved(0, 2.5f), C("#24512A", 0.5f), 3);
        k.Fill(shape, Paint.Linear(new Vector2(0, 24), new Vector2(0, 48), C("#FFFFFF"), C("#E2F2DF")));
        k.Stroke(shape, C("#2F6B38"), 2.5f);
        return k.ToSprite($"icon_speed_{index}", 1);
    }

    // A gift box: items are presents.
    static Sprite DrawIconItems()
    {
        var k = IconBadge("#FFC46B", "#F08F3C");
        var box = Shape.RoundRect(24, 42, 48, 32, 5);
        var lid = Shape.RoundRect(20, 32, 56, 13, 4);
        k.Fill(box.Union(lid).Moved(0, 3), C("#7A3A10", 0.5f), 3);
        k.Fill(box, C("#FF5D73"));
        k.Fill(lid, C("#FF7A8C"));
        // The ribbon is centred on 48 and runs from the lid's top at 32 to the box's bottom at 74.
        // The outlines come after it and cover its two ends.
        k.Fill(Shape.Rect(43, 32, 10, 42), C("#FFE27A"), 1);
        k.Fill(Shape.Ellipse(38, 26, 10, 7, 20).Union(Shape.Ellipse(58, 26, 10, 7, -20)), C("#FFE27A"), 1);
        k.Stroke(box, C("#8E2A3A"), 2.5f);
        k.Stroke(lid, C("#8E2A3A"), 2.5f);
        // The bow's outline repeats the two ellipses of its fill, so change both together. It
        // comes after the lid's outline because the loops reach down over the lid.
        k.Stroke(Shape.Ellipse(38, 26, 10, 7, 20).Union(Shape.Ellipse(58, 26, 10, 7, -20)), C("#B07D16"), 2.5f);
        return k.ToSprite("icon_items", 1);
    }

    // Three soldiers in different looks: the skins.
    static Sprite DrawIconSkins()
    {
        var k = IconBadge("#D7A6F0", "#A06BC9");
        // The soldiers' own pictures, drawn once for the run: the badge does not draw them again.
        var skins = SoldierSkins;
        // The two side soldiers go first and the larger one last, so it stands in front. Their
        // middles lie at 29, 67 and 48, even about the badge's centre. Reading the skins runs
        // their drawings if they are not ready, so a soldier's drawing must not ask for this icon:
        // a Lazy that needs its own value throws.
        k.DrawSprite(skins[2], 12, 34, 34, 34, C("#FF8FB0"));
        k.DrawSprite(skins[1], 50, 34, 34, 34, C("#FFE27A"));
        k.DrawSprite(skins[0], 26, 44, 44, 44, C("#FFFFFF"));
        return k.ToSprite("icon_skins", 1);
    }

    // Stop spawning: a bun asleep under a red stop sign.
    static Sprite DrawItemStop()
    {
        var k = IconBadge("#FF8A8A", "#D9434F");
        var c = k.Centre;
        // Starting at 22.5 degrees puts a flat side, not a point, at the top. The factor at the
        // end turns degrees into radians.
        var octagon = Shape.Polygon(Enumerable.Range(0, 8).Select(i => Polar(c, 30, (i * 45 + 22.5f) * MathF.PI / 180)).ToArray());
        k.Fill(octagon.Moved(0, 3), C("#5A0F1C", 0.5f), 3);
        k.Fill(octagon, C("#FFFFFF"));
        // Shrinking the same octagon by 5 leaves the white one showing as an even border.
        k.Fill(octagon.Grow(-5), C("#E8384F"));
        // A white hand-stop bar.
        k.Fill(Shape.RoundRect(c.X - 17, c.Y - 5, 34, 10, 4), C("#FFFFFF"), 1);
        // A little hourglass in the corner: it lasts a while.
        var g = new Vector2(72, 72);
        // The points run once around the outline and pass the 3 pixel waist on each side; in
        // another order the edges would cross. The corners lie 15 from the middle, as 9 and 12 are
        // the sides of a right triangle, so the glass just fits the disc of radius 16.
        var glass = Shape.Polygon(g + new Vector2(-9, -12), g + new Vector2(9, -12), g + new Vector2(1.5f, 0), g + new Vector2(9, 12), g + new Vector2(-9, 12), g + new Vector2(-1.5f, 0)).Grow(1);
        k.Fill(Shape.Circle(g, 16), C("#FFFFFF"), 1);
        k.Stroke(Shape.Circle(g, 16), C("#D9434F"), 2.5f);
        k.Fill(glass, C("#FFD36B"));
        k.Stroke(glass, Ink, 2.2f);
        return k.ToSprite("item_stop", 1);
    }

    // Speed up spawning: a lightning bolt over fast-forward chevrons.
    static Sprite DrawItemSpeed()
    {
        var k = IconBadge("#8FD8FF", "#3E98E0");
        // The two chevrons are the same shape 16 pixels apart, half transparent and drawn first,
        // so the bolt stays the main sign.
        foreach (var dx in new[] { 0f, 16f })
        {
            var chevron = Shape.Polyline(new[] { new Vector2(22 + dx, 30), new Vector2(40 + dx, 48), new Vector2(22 + dx, 66) }, 9);
            k.Fill(chevron, C("#FFFFFF", 0.55f), 1);
        }
        var bolt = Shape.Polygon(new Vector2(56, 14), new Vector2(34, 52), new Vector2(50, 52), new Vector2(42, 84), new Vector2(68, 42), new Vector2(52, 42), new Vector2(62, 14)).Grow(1);
        k.Fill(bolt.Moved(0, 3), C("#1F4F80", 0.5f), 3);
        k.Fill(bolt, Paint.Linear(new Vector2(0, 14), new Vector2(0, 84), C("#FFF4A8"), C("#FFC93C")));
        k.Stroke(bolt, C("#B5720F"), 3);
        return k.ToSprite("item_speed", 1);
    }

    // A golden crown on a beaming bun, among stars.
    static Sprite DrawVictory()
    {
        var k = Zoomed(256, 256, ResultZoom);
        var c = new Vector2(128, 150);
        // Rays fading outward, so the square picture has no edge.
        var fade = Paint.Radial(c, 118, 118, (0f, C("#FFE7A0", 0.6f)), (0.6f, C("#FFE7A0", 0.4f)), (1f, C("#FFE7A0", 0)));
        for (var i = 0; i < 12; i++)
        {
            // Rays start every 30 degrees and are 0.26 radians wide, about 15 degrees, so ray and
            // gap are nearly equal. They are 130 long but the paint is fully clear from 118, so
            // their straight ends do not show.
            var a = i * MathF.Tau / 12;
            k.Fill(Shape.Polygon(c, Polar(c, 130, a - 0.13f), Polar(c, 130, a + 0.13f)), fade, 2);
        }
        // The bun must come before the crown. Its top is at 150 - 70 * 0.92 = 85.6, and the
        // crown's base ends near 89 after its shift and growth, so the crown overlaps it slightly.
        // Move one and the other has to follow.
        DrawHappyBun(k, c, 70, happy: true);
        // The crown sits on the bun's top.
        var crown = Shape.Polygon(new Vector2(84, 78), new Vector2(92, 36), new Vector2(110, 58), new Vector2(128, 26), new Vector2(146, 58),
            new Vector2(164, 36), new Vector2(172, 78)).Grow(2).Moved(0, 9);
        k.Fill(crown.Moved(0, 4), C("#7A4A00", 0.45f), 4);
        k.Fill(crown, Paint.Linear(new Vector2(0, 26), new Vector2(0, 80), C("#FFF1A0"), C("#FFC52E"), C("#F09A1A")));
        k.Stroke(crown, C("#A55F00"), 3.5f);
        // These jewels sit on the crown's three points after its shift of 9: 36 + 9 = 45 at the
        // sides and 26 + 9 = 35 in the middle.
        foreach (var (x, y, col) in new[] { (92f, 45f, "#FF6B8A"), (128f, 35f, "#6BC8FF"), (164f, 45f, "#7BE07A") })
        {
            k.Fill(Shape.Circle(x, y, 7), C(col), 1);
            k.Stroke(Shape.Circle(x, y, 7), C("#A55F00"), 2.5f);
        }
        k.Fill(Shape.Circle(128, 75, 7), C("#FF6B8A"), 1);
        foreach (var (x, y, r) in new[] { (34f, 60f, 14f), (222f, 80f, 11f), (40f, 196f, 9f), (218f, 200f, 13f) })
        {
            var star = Shape.Star(x, y, r, r * 0.45f, 5).Grow(1);
            k.Fill(star, C("#FFE066"), 1);
            k.Stroke(star, C("#C98A00"), 2.5f);
        }
        return k.ToSprite("result_victory", 1);
    }

    // A bun with a tear under a little rain cloud.
    static Sprite DrawDefeat()
    {
        var k = Zoomed(256, 256, ResultZoom);
        var c = new Vector2(128, 160);
        k.Fill(Shape.Circle(c, 110), Paint.Radial(c, 110, 110, (0f, C("#B7C3D6", 0.5f)), (1f, C("#B7C3D6", 0))), 1);
        DrawHappyBun(k, c, 70, happy: false);
        // Joining the puffs and the flat base into one shape first gives the stroke a single outer
        // outline, with no lines where the circles cross.
        var cloud = Shape.Circle(100, 52, 24).Union(Shape.Circle(132, 42, 30)).Union(Shape.Circle(162, 56, 22)).Union(Shape.RoundRect(84, 50, 96, 28, 14)).Baked(8);
        k.Fill(cloud.Moved(0, 4), C("#2E3A4D", 0.4f), 5);
        k.Fill(cloud, Paint.Linear(new Vector2(0, 12), new Vector2(0, 80), C("#E6ECF5"), C("#A9B6C9")));
        k.Stroke(cloud, C("#56657C"), 3.5f);
        foreach (var (x, y) in new[] { (104f, 92f), (132f, 100f), (158f, 90f) })
        {
            // The triangle meets the circle where it is as wide as the triangle's base: 2 above
            // the centre of a circle of radius 5, half the width is the root of 21, about 4.6. The
            // drop therefore has no step in its side.
            var drop = Shape.Circle(x, y + 6, 5).Union(Shape.Polygon(new Vector2(x, y - 6), new Vector2(x + 4.6f, y + 4), new Vector2(x - 4.6f, y + 4)));
            k.Fill(drop, C("#7FB8F0"), 1);
        }
        return k.ToSprite("result_defeat", 1);
    }

    /// <summary>
    /// Takes the centre and a nominal radius. The body and the places of the eyes scale with r, but
    /// the eyes, cheeks and mouth have fixed pixel sizes, so the face suits radii near the 52 to 70
    /// used here and would crowd a much smaller bun.
    /// </summary>
    static void DrawHappyBun(PixelCanvas k, Vector2 c, float r, bool happy)
    {
        var body = Shape.Ellipse(c.X, c.Y, r * 1.08f, r * 0.92f);
        k.Fill(body.Moved(0, 6), C("#3A2412", 0.3f), 10);
        k.Fill(body, Paint.Radial(new Vector2(c.X - r * 0.3f, c.Y - r * 0.4f), r * 1.6f, r * 1.6f, (0f, C("#FFFFFF")), (0.6f, C("#FFF8EE")), (1f, C("#EAD3B4"))));
        SidePleats(k, body, new Vector2(c.X, c.Y - r * 0.86f), r, 9);
        k.Stroke(body, C("#B58A5C"), 3.5f);
        var ey = c.Y + r * 0.02f;
        foreach (var sx in new[] { -1f, 1f })
        {
            var ex = c.X + sx * r * 0.36f;
            // Y grows downward, so a middle point 9 above the eye line makes a cheerful arch; the
            // sad bun gets nearly flat bars instead.
            if (happy)
                k.Fill(Shape.Curve(new Vector2(ex - 10, ey + 4), new Vector2(ex, ey - 9), new Vector2(ex + 10, ey + 4), 5), Ink, 1);
            else
            {
                k.Fill(Shape.Capsule(new Vector2(ex - 9, ey), new Vector2(ex + 9, ey + 1), 5), Ink, 1);
            }
            k.Fill(Shape.Ellipse(ex + sx * 8, ey + 20, 11, 6), C("#FF9BB0", 0.7f), 5);
        }
        if (happy)
        {
            // Two curves form a closed mouth: a deep one from the left corner to the right, then a
            // shallow one back to the start. The lower lip reaches 0.25 * 16 + 0.75 * 38 = 32.5
            // below the centre, while the tongue would reach 34, so the tongue is cut to the
            // mouth.
            var mouth = Shape.Outline(new Vector2(c.X - 16, c.Y + 16), (new Vector2(c.X - 10, c.Y + 38), new Vector2(c.X + 10, c.Y + 38), new Vector2(c.X + 16, c.Y + 16)),
                (new Vector2(c.X + 6, c.Y + 19), new Vector2(c.X - 6, c.Y + 19), new Vector2(c.X - 16, c.Y + 16)));
            k.Fill(mouth, C("#8A3040"), 1);
            k.Fill(Shape.Ellipse(c.X, c.Y + 30, 7, 4).Intersect(mouth), C("#FF7A93"), 1);
            k.Stroke(mouth, Ink, 2.5f);
        }
        else
        {
            k.Fill(Shape.Curve(new Vector2(c.X - 12, c.Y + 30), new Vector2(c.X, c.Y + 20), new Vector2(c.X + 12, c.Y + 30), 4.5f), Ink, 1);
            // The tear hangs from the right eye, so 0.36 must match the eye spacing used in the
            // loop above.
            var tx = c.X + r * 0.36f + 4;
            var tear = Shape.Circle(tx, ey + 20, 6).Union(Shape.Polygon(new Vector2(tx, ey + 4), new Vector2(tx + 5.6f, ey + 18), new Vector2(tx - 5.6f, ey + 18)));
            k.Fill(tear, C("#8FD0FF"), 1);
            k.Fill(Shape.Circle(tx - 2, ey + 18, 1.8f), C("#FFFFFF"), 1);
        }
    }

    // A bun seen from the side: folds fan out from the pinched top and curve down over the dome, each a soft
    // shaded groove with a lit ridge beside it, fading as they reach the sides; a small knot sits on top.
    static void SidePleats(PixelCanvas k, Shape body, Vector2 top, float r, int folds)
    {
        // Both paints fade to nothing on an ellipse around the top, 0.75 r wide and 0.6 r high.
        // The outermost folds end beyond it, at 0.78 r across and 0.28 r down, so they vanish
        // before their ends.
        var fade = Paint.Radial(top, r * 0.75f, r * 0.6f, (0f, C("#BFA584", 0.9f)), (0.7f, C("#CDB392", 0.6f)), (1f, C("#D8C2A5", 0)));
        var lit = Paint.Radial(top, r * 0.75f, r * 0.6f, (0f, C("#FFFFFF", 0.9f)), (1f, C("#FFFFFF", 0)));
        for (var i = 0; i < folds; i++)
        {
            // With 9 folds, i = 0, 4 and 8 give -1, 0 and 1. At least two folds are needed, since
            // one would divide zero by zero; an odd count puts a fold in the middle.
            var u = (i - (folds - 1) / 2f) / ((folds - 1) / 2f); // -1 .. 1 across the top
            // The middle fold reaches 0.5 r down and the outer ones only 0.28 r, which follows the
            // round of the dome.
            var end = new Vector2(top.X + u * r * 0.78f, top.Y + r * (0.5f - 0.22f * u * u));
            var ctrl = new Vector2(top.X + u * r * 0.55f, top.Y + r * 0.05f);
            k.Fill(Shape.Curve(top, ctrl, end, 3f).Intersect(body), fade, 2.2f, BlendMode.Multiply);
            // The ridge lies on the outer side of its groove. The middle fold has no outer side
            // and counts as right.
            var side = u >= 0 ? 1 : -1;
            k.Fill(Shape.Curve(top + new Vector2(side * 2, 1), ctrl + new Vector2(side * 4, 2), end + new Vector2(side * 4, -1), 3.5f).Intersect(body), lit, 3f, BlendMode.Screen);
        }
        k.Fill(Shape.Ellipse(top.X, top.Y + 2, r * 0.12f, r * 0.08f), C("#C7AE8D", 0.7f), 3, BlendMode.Multiply);
        k.Fill(Shape.Ellipse(top.X, top.Y, r * 0.08f, r * 0.05f), C("#FFFFFF", 0.8f), 2, BlendMode.Screen);
    }

    // Three buns in a bamboo steamer with steam curling up.
    static Sprite DrawLogo()
    {
        var k = Zoomed(384, 256, ResultZoom);
        // The steam is painted first, so the buns hide its lower ends.
        foreach (var (x, w) in new[] { (150f, 10f), (192f, 12f), (234f, 10f) })
            k.Fill(Shape.Curve(new Vector2(x, 96), new Vector2(x - 22, 70), new Vector2(x + 22, 46), new Vector2(x, 14), w), C("#FFFFFF", 0.7f), 6);
        var c = new Vector2(192, 150);
        // The order matters: the larger middle bun comes last and overlaps both neighbours.
        foreach (var (dx, dy, r) in new[] { (-70f, 14f, 44f), (70f, 14f, 44f), (0f, -4f, 52f) })
        {
            var bc = new Vector2(c.X + dx, c.Y + dy);
            var bun = Shape.Ellipse(bc.X, bc.Y, r * 1.1f, r * 0.86f);
            k.Fill(bun.Moved(0, 5), C("#3A2412", 0.35f), 8);
            k.Fill(bun, Paint.Radial(new Vector2(bc.X - r * 0.3f, bc.Y - r * 0.4f), r * 1.7f, r * 1.7f, (0f, C("#FFFFFF")), (0.6f, C("#FFF8EE")), (1f, C("#E8D0AE"))));
            SidePleats(k, bun, new Vector2(bc.X, bc.Y - r * 0.8f), r, 7);
            k.Stroke(bun, C("#B58A5C"), 3);
            foreach (var sx in new[] { -1f, 1f })
                k.Fill(Shape.Ellipse(bc.X + sx * r * 0.32f, bc.Y + r * 0.08f, 3.5f, 4.5f), Ink, 1);
            k.Fill(Shape.Curve(new Vector2(bc.X - 6, bc.Y + r * 0.24f), new Vector2(bc.X, bc.Y + r * 0.34f), new Vector2(bc.X + 6, bc.Y + r * 0.24f), 3), Ink, 1);
            foreach (var sx in new[] { -1f, 1f })
                k.Fill(Shape.Ellipse(bc.X + sx * r * 0.55f, bc.Y + r * 0.26f, 8, 4.5f), C("#FF9BB0", 0.6f), 4);
        }
        // The steamer's rim in front.
        var rim = Shape.RoundRect(40, 176, 304, 60, 22);
        // The rim starts at 176 while the buns reach down to about 191 and 202, so painting it
        // after them makes them sit inside the steamer.
        k.Fill(rim.Moved(0, 5), C("#3A2412", 0.4f), 8);
        k.Fill(rim, Paint.Linear(new Vector2(0, 176), new Vector2(0, 236), C("#E8B871"), C("#C48A3F")));
        // The bands span the rim's full width and are cut to its rounded ends. Atop alone would
        // let them run onto the shadow.
        for (var i = 0; i < 3; i++) k.Fill(Shape.Rect(40, 190 + i * 15, 304, 2.5f).Intersect(rim), C("#9A6526", 0.6f), 1, BlendMode.Atop);
        k.Stroke(rim, C("#7A4A18"), 4);
        return k.ToSprite("logo", 1);
    }

    // A still from the rewarded video, shown nearly full screen: a sunny hill of buns with a big play button.
    static Sprite DrawAdvertArt()
    {
        const int W = 960, H = 540;
        var k = new PixelCanvas(W, H);
        k.Paint(Paint.Linear(new Vector2(0, 0), new Vector2(0, H), C("#7CC8FA"), C("#CBEEFF")));
        k.Fill(Shape.Circle(820, 110, 110), C("#FFE9A0", 0.45f), 90);
        k.Fill(Shape.Circle(820, 110, 64), Paint.Radial(new Vector2(806, 96), 70, 70, (0f, C("#FFF6C8")), (1f, C("#FFD65C"))), 1.5f);
        foreach (var (x, y, sc) in new[] { (140f, 100f, 1f), (470f, 70f, 0.7f), (640f, 180f, 0.55f) })
        {
            // Offsets and radii all carry the scale, so a cloud keeps its form at any size; (x, y)
            // is the middle of its left puff.
            var cloud = Shape.Circle(x, y, 34 * sc).Union(Shape.Circle(x + 40 * sc, y - 14 * sc, 42 * sc)).Union(Shape.Circle(x + 86 * sc, y, 32 * sc))
                .Union(Shape.RoundRect(x - 10 * sc, y, 120 * sc, 30 * sc, 15 * sc));
            k.Fill(cloud, C("#FFFFFF", 0.9f), 2);
        }
        // The hills are ellipses with centres below the picture's bottom at 540, so only their
        // crests show, from 390 and 430 down.
        k.Fill(Shape.Ellipse(300, 640, 560, 250), C("#8ED36F"), 2);
        k.Fill(Shape.Ellipse(760, 660, 480, 230), C("#6CC15A"), 2);
        for (var j = 0; j < 40; j++)
        {
            var x = Noise.At(j, 61) * W;
            var y = 440 + Noise.At(j, 62) * 100;
            k.Fill(Shape.Circle(x, y, 4), Noise.At(j, 63) > 0.5f ? C("#FFFFFF", 0.8f) : C("#FFD0DC", 0.8f), 1);
        }
        DrawHappyBun(k, new Vector2(170, 430), 70, happy: true);
        DrawHappyBun(k, new Vector2(790, 440), 62, happy: true);
        DrawHappyBun(k, new Vector2(480, 470), 52, happy: true);
        foreach (var (x, y, r) in new[] { (300f, 330f, 14f), (660f, 320f, 11f), (90f, 300f, 9f), (880f, 330f, 10f) })
        {
            var star = Shape.Star(x, y, r, r * 0.45f, 5).Grow(1);
            k.Fill(star, C("#FFE066"), 1);
            k.Stroke(star, C("#C98A00"), 2.5f);
        }
        var play = Shape.Circle(480, 240, 92);
        k.Fill(play.Moved(0, 8), C("#000000", 0.3f), 16);
        k.Fill(play, C("#FFFFFF", 0.95f));
        k.Stroke(play, C("#FF8A47"), 6);
        // The triangle reaches further right of the circle's middle than left, 48 against 30,
        // because its weight lies at its flat side. Its centroid is at x = 476, close to the
        // circle's 480, so it looks centred.
        var tri = Shape.Polygon(new Vector2(450, 192), new Vector2(528, 240), new Vector2(450, 288)).Grow(6);
        k.Fill(tri, Paint.Linear(new Vector2(0, 190), new Vector2(0, 290), C("#FFA062"), C("#F0652E")));
        var frame = Shape.RoundRect(0, 0, W, H, 30);
        k.Stroke(frame, C("#FFFFFF"), 14);
        // Erasing comes last, so it rounds the corners of everything below it, including the part
        // of the white frame that lies outside. The rectangle is 2 pixels larger than the canvas
        // on each side, which keeps its own edge out of the picture.
        k.Fill(Shape.Rect(-2, -2, W + 4, H + 4).Subtract(frame), C("#FFFFFF"), 1, BlendMode.Erase);
        return k.ToSprite("advert_art", 1);
    }

    // The house banner: a warm ribbon with little buns at both ends.
    static Sprite DrawBanner()
    {
        const int W = 640, H = 100;
        var k = new PixelCanvas(W, H);
        var ribbon = Shape.RoundRect(4, 8, W - 8, H - 18, 24);
        k.Fill(ribbon.Moved(0, 4), C("#3A2412", 0.35f), 6);
        k.Fill(ribbon, Paint.Linear(new Vector2(0, 8), new Vector2(0, H - 10), C("#FFD98A"), C("#FFB347")));
        // Dots start at x = 0 and repeat every 28 pixels, past the ribbon's ends; Atop keeps them
        // from painting where the canvas is empty.
        for (var x = 0; x < W; x += 28) k.Fill(Shape.Circle(x, 50, 6), C("#FFFFFF", 0.18f), 2, BlendMode.Atop);
        k.Stroke(ribbon, C("#C47A1E"), 4);
        // The last tower look, taken from the shared cached array, which is only read here. As
        // with the soldiers in the skins icon, a tower's drawing must not ask for the banner.
        var bun = GameArt.TowerLooks[^1];
        k.DrawSprite(bun, 18, 16, 66, 66, Color.White, 0, 20);
        // W - 84 leaves 18 pixels to the right of a 66 pixel bun, the same margin as on the left.
        // The tint makes this one pinkish from the same picture.
        k.DrawSprite(bun, W - 84, 16, 66, 66, new Color(1, 0.75f, 0.8f, 1), 0, 200);
        return k.ToSprite("banner", 1);
    }
}
