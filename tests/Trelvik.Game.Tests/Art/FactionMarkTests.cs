using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Art;

/// <summary>
/// Faction marks keep the six factions apart for every eye: each faction's bun and route, rendered as on the field,
/// still differ clearly from every other faction's in grey and through the three colour-vision simulations.
/// </summary>
public class FactionMarkTests
{
    // Rendered at 160 pixels per world unit, bun above, a stretch of route below, on the field's dark water.
    const float Ppu = 160;
    const int W = 200, H = 290;
    static readonly Color s_field = new(0.17f, 0.25f, 0.24f, 1);

    /// <summary>A faction's bun with its mark and a route with its mark, as the field draws them.</summary>
    public static PixelCanvas Render(int faction, bool marks)
    {
        var k = new PixelCanvas(W, H);
        k.Fill(Shape.Rect(0, 0, W, H), new SolidPaint(s_field), 1);
        var colour = 战场.阵营颜色[faction];
        var bun = GameArt.TowerLooks[0];
        var bunSize = BattleValues.TowerScale * Ppu;
        k.DrawSprite(bun, W / 2f - bunSize / 2, 100 - bunSize / 2, bunSize, bunSize, colour);
        var route = GameArt.RouteBar;
        var thick = BattleValues.RouteThickness * Ppu;
        var tile = route.Width / (float)route.Height * thick;
        k.DrawSprite(route, 0, 240 - thick / 2, W, thick, colour, tile);
        if (marks && GameArt.FactionMark(faction) is { } mark)
        {
            var m = GameArt.MarkWorldSize * Ppu;
            k.DrawSprite(mark, W / 2f - m / 2, 100 - m / 2, m, m, Color.White);
            var r = 路线标记.尺寸 * Ppu;
            k.DrawSprite(mark, W / 2f - r / 2, 240 - r / 2, r, r, Color.White);
        }
        return k;
    }

    /// <summary>Pixels of two renderings whose seen colours differ by at least a clear step (a third of the range).</summary>
    static int ClearlyDifferentPixels(Vector3[] a, Vector3[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++)
            if (Vector3.Distance(a[i], b[i]) >= 0.33f) n++;
        return n;
    }

    // A pair reads as different when the clearly different pixels cover at least a sixth of one mark's area on
    // the bun: a shape as large as a soldier.
    static readonly int s_clearArea = (int)(GameArt.MarkWorldSize * Ppu * GameArt.MarkWorldSize * Ppu / 6);

    static Dictionary<string, Vector3[][]> Seen(bool marks)
    {
        var renders = Enumerable.Range(1, 6).Select(f => Render(f, marks).ToRgba()).ToArray();
        return ColourVision.Names.ToDictionary(v => v, v => renders.Select(r => ColourVision.See(v, r)).ToArray());
    }

    [Fact]
    public void With_marks_every_pair_of_factions_differs_clearly_in_grey_and_for_each_colour_blindness()
    {
        var seen = Seen(marks: true);
        var weak = new List<string>();
        foreach (var (vision, images) in seen)
            for (var a = 0; a < 6; a++)
                for (var b = a + 1; b < 6; b++)
                {
                    var n = ClearlyDifferentPixels(images[a], images[b]);
                    if (n < s_clearArea) weak.Add($"{vision}: factions {a + 1} and {b + 1} differ in {n} pixels (need {s_clearArea})");
                }
        Assert.Empty(weak);
    }

    [Fact]
    public void Without_marks_colour_alone_leaves_some_factions_alike()
    {
        // The measure has teeth: by colour alone green and light blue, red and magenta merge in grey; green and
        // yellow for red-blind eyes; magenta and light blue for green-blind eyes; green and light blue for
        // blue-blind eyes.
        var seen = Seen(marks: false);
        int Differ(string vision, int a, int b) => ClearlyDifferentPixels(seen[vision][a - 1], seen[vision][b - 1]);
        Assert.True(Differ("grey", 1, 6) < s_clearArea);
        Assert.True(Differ("grey", 3, 4) < s_clearArea);
        Assert.True(Differ("protanopia", 1, 2) < s_clearArea);
        Assert.True(Differ("deuteranopia", 4, 6) < s_clearArea);
        Assert.True(Differ("tritanopia", 1, 6) < s_clearArea);
    }

    [Fact]
    public void Each_owning_faction_has_its_own_outline_and_neutral_has_none()
    {
        Assert.Null(GameArt.FactionMark(0));
        Assert.Null(GameArt.FactionMark(7));
        var masks = Enumerable.Range(1, 6).Select(f =>
        {
            var px = GameArt.FactionMark(f)!.Pixels;
            return Enumerable.Range(0, px.Length / 4).Select(i => px[i * 4 + 3] > 128).ToArray();
        }).ToArray();
        // Outlines alone, with no colour at all: every two differ in a good share of their area.
        for (var a = 0; a < 6; a++)
            for (var b = a + 1; b < 6; b++)
            {
                var differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                var area = Math.Min(masks[a].Count(x => x), masks[b].Count(x => x));
                Assert.True(differ >= area / 6, $"marks {a + 1} and {b + 1} differ in only {differ} of {area} pixels");
            }
    }
}
