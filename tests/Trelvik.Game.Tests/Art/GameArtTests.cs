/*
 * Checks the game's drawn pictures by reading their bytes: size, names, visible area, brightness,
 * seams and the direction shapes point. The tests take sprites from GameArt.All, from Drawings or
 * from the named properties, and probe them at chosen pixels. Pixel decodes one pixel, Lum turns
 * it into a brightness, and Luminance gathers mean and minimum over a ring around the centre. Some
 * tests also compare the sprites themselves, because a picture from a property must be the very
 * one in the list.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Art;

public class GameArtTests
{
    [Theory]
    [InlineData("ta_0", 192, 192)]
    [InlineData("ta_1", 192, 192)]
    [InlineData("xiaobing_0", 48, 48)]
    [InlineData("xiaobing_4", 48, 48)]
    [InlineData("beijing_0", 1000, 560)]
    [InlineData("beijing_2", 1000, 560)]
    [InlineData("zhangaiwu", 192, 192)]
    [InlineData("shetou", 128, 32)]
    [InlineData("luxian", 48, 24)]
    [InlineData("ui_panel", 128, 128)]
    [InlineData("ui_button", 128, 128)]
    [InlineData("ui_toggle_on", 64, 64)]
    [InlineData("icon_settings", 96, 96)]
    [InlineData("item_stop", 96, 96)]
    [InlineData("result_victory", 384, 384)]
    [InlineData("result_defeat", 384, 384)]
    [InlineData("logo", 576, 384)]
    [InlineData("advert_art", 960, 540)]
    [InlineData("banner", 640, 100)]
    public void A_picture_has_its_size(string name, int width, int height)
    {
        // Single fails when the name is missing and also when two pictures share it.
        var s = GameArt.All().Single(p => p.Name == name);
        Assert.Equal((width, height), (s.Width, s.Height));
    }

    [Fact]
    public void Every_picture_has_a_unique_name_and_visible_pixels()
    {
        var all = GameArt.All().ToList();
        Assert.Equal(all.Count, all.Select(s => s.Name).Distinct().Count());
        foreach (var s in all)
        {
            // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4. A
            // picture passes when more than a fiftieth of it is over half opaque: for 96 by 96
            // that is more than 184 pixels.
            var opaque = 0;
            for (var i = 3; i < s.Pixels.Length; i += 4)
                if (s.Pixels[i] > 128) opaque++;
            Assert.True(opaque > s.Width * s.Height / 50, $"{s.Name} is nearly empty ({opaque} opaque pixels)");
        }
    }

    [Fact]
    public void Every_drawing_is_listed_once_and_matches_its_cached_picture()
    {
        var names = GameArt.Drawings().Select(d => d.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        var cached = GameArt.All().Select(s => s.Name).ToHashSet();
        // The check runs one way: each drawing's name must be among the cached pictures, while the
        // cache may hold names that Drawings does not list.
        Assert.Subset(cached, names.ToHashSet());
        // Drawing is deterministic: a second drawing of a bun gives the same bytes as the cached one.
        Assert.Equal(GameArt.TowerLooks[0].Pixels, GameArt.Drawings().Single(d => d.Name == "ta_0").Draw().Pixels);
    }

    [Fact]
    public void Every_picture_the_game_can_ask_for_is_one_of_the_list()
    {
        // A picture handed out by a property but missing from the list would be drawn in the middle of play and
        // left out of the warm-up and the art dump; read every picture property and look it up in the list.
        var listed = GameArt.All().ToHashSet(ReferenceEqualityComparer.Instance);
        // Counted so that the test cannot pass merely because reflection found no pictures.
        var asked = 0;
        foreach (var property in typeof(GameArt).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            var value = property.GetValue(null);
            // Properties of other types give an empty set and are passed over, so GameArt may have
            // public properties that are not pictures.
            var sprites = value switch
            {
                Sprite one => new[] { one },
                Sprite[] set => set,
                _ => [],
            };
            foreach (var sprite in sprites)
            {
                // The set compares by reference, so a second copy with the same pixels counts as
                // missing.
                Assert.True(listed.Contains(sprite), $"GameArt.{property.Name} hands out {sprite.Name}, which the list of pictures lacks");
                asked++;
            }
        }
        Assert.True(asked >= 40, $"only {asked} pictures found through the properties");
        // Ties the three arrays to the list by name prefix: a bun, soldier or background that is
        // in the list but in none of the arrays makes the counts differ.
        Assert.Equal(GameArt.TowerLooks.Length + GameArt.SoldierSkins.Length + GameArt.Backgrounds.Length,
            GameArt.All().Count(s => s.Name.StartsWith("ta_", StringComparison.Ordinal) || s.Name.StartsWith("xiaobing_", StringComparison.Ordinal) || s.Name.StartsWith("beijing_", StringComparison.Ordinal)));
    }

    // The renderer multiplies the bun by the faction colour: the dough must be close to white for the colour to
    // read pure, while the pleats still show as shading.
    [Fact]
    public void The_buns_body_is_near_white_with_visible_pleats()
    {
        foreach (var look in GameArt.TowerLooks)
        {
            // The ring stops at 0.85 of the half width to keep the rim and the shadow beyond it
            // out of the average.
            var (mean, darkest) = Luminance(look, 0.05f, 0.85f);
            Assert.True(mean > 0.87f, $"{look.Name}: mean dough luminance {mean:F2}");
            Assert.True(darkest < 0.85f, $"{look.Name}: no pleat shading (darkest {darkest:F2})");
        }
    }

    [Fact]
    public void The_buns_fill_most_of_their_unit_and_sit_on_a_soft_shadow()
    {
        var s = GameArt.TowerLooks[0];
        Assert.Equal(1f, s.WorldSize.X, 3);
        // For a picture 192 pixels wide c is 96, so the dough is probed at x = 172 and the shadow
        // at x = 182, both in the middle row.
        var c = s.Width / 2;
        // Dough at 0.8 of the half width, shadow (dark, part transparent) beyond the rim, nothing in the corner.
        var dough = Pixel(s, c + (int)(c * 0.8f), c);
        var shadow = Pixel(s, c + (int)(c * 0.9f), c);
        Assert.True(dough.A > 0.99f && dough.R > 0.75f);
        Assert.InRange(shadow.A, 0.05f, 0.95f);
        Assert.True(shadow.R < 0.5f);
        Assert.Equal(0f, Pixel(s, 0, 0).A);
    }

    [Fact]
    public void Soldiers_are_batched_near_white_and_a_quarter_unit_wide()
    {
        Assert.True(GameArt.SoldierSkins.Length >= 5);
        foreach (var s in GameArt.SoldierSkins)
        {
            Assert.True(s.Batched, s.Name);
            Assert.Equal(0.24f, s.WorldSize.X, 3);
            // The inner 0.6 of the half width is the body; what lies farther out may be darker.
            var (mean, _) = Luminance(s, 0, 0.6f);
            Assert.True(mean > 0.7f, $"{s.Name}: body luminance {mean:F2}");
        }
    }

    [Theory]
    [InlineData("luxian")]
    [InlineData("luxian_temp")]
    public void Route_bars_repeat_without_a_seam_and_flow(string name)
    {
        var s = GameArt.All().Single(p => p.Name == name);
        Assert.True(s.TileX);
        Assert.True(s.ScrollSpeed > 0);
        for (var y = 0; y < s.Height; y++)
        {
            // When the bar repeats, its last column lies beside its first, so the two must agree
            // in each row. Only alpha is compared.
            var left = Pixel(s, 0, y);
            var right = Pixel(s, s.Width - 1, y);
            Assert.True(MathF.Abs(left.A - right.A) < 0.1f, $"{name}: seam in row {y} ({left.A:F2} vs {right.A:F2})");
        }
    }

    // The chevron's tip is on its left: soldiers travel along the bar's −x axis.
    [Fact]
    public void The_route_chevron_points_the_way_soldiers_travel()
    {
        var s = GameArt.RouteBar;
        var mid = s.Height / 2;
        // Gives the first nearly opaque column of a row, or the width when there is none, so an
        // empty row counts as farthest right.
        int First(int y)
        {
            for (var x = 0; x < s.Width; x++)
                if (Pixel(s, x, y).A > 0.95f) return x;
            return s.Width;
        }
        Assert.True(First(mid) < First(mid - 5), "the chevron's middle should lead on the left");
    }

    // The tongue's node points its +x axis away from the prey: the root is on the right, the forked tip on the left.
    [Fact]
    public void The_tongue_forks_at_its_left_end()
    {
        var s = GameArt.ObstacleTongue;
        var mid = s.Height / 2;
        // The middle row is empty near the left end because it runs through the gap of the fork;
        // five rows away the same end has a prong.
        Assert.Equal(0f, Pixel(s, 2, mid).A);
        Assert.True(Pixel(s, 8, mid - 5).A > 0.5f, "the fork's prongs");
        Assert.True(Pixel(s, s.Width - 8, mid).A > 0.99f, "the root");
    }

    [Fact]
    public void Backgrounds_cover_the_view_and_stay_dark_and_calm_beside_the_buns()
    {
        Assert.True(GameArt.Backgrounds.Length >= 3);
        foreach (var bg in GameArt.Backgrounds)
        {
            // The view is 15 units high, so at 16:9 it is about 26.7 units wide; a smaller
            // background would leave a bare edge.
            Assert.True(bg.WorldSize.X >= 15f * 16 / 9 && bg.WorldSize.Y >= 15f, $"{bg.Name}: {bg.WorldSize}");
            var lum = new List<float>();
            // Every seventh pixel each way is enough for mean and spread: 1000 by 560 gives 143 *
            // 80 = 11440 samples instead of 560000.
            for (var y = 0; y < bg.Height; y += 7)
                for (var x = 0; x < bg.Width; x += 7)
                {
                    var p = Pixel(bg, x, y);
                    Assert.Equal(1f, p.A, 2);
                    lum.Add(Lum(p));
                }
            var mean = lum.Average();
            // The standard deviation of the brightness stands for contrast: a low value means no
            // patch competes with the buns.
            var sd = MathF.Sqrt(lum.Select(l => (l - mean) * (l - mean)).Average());
            Assert.InRange(mean, 0.15f, 0.6f);
            Assert.True(sd < 0.1f, $"{bg.Name}: contrast {sd:F3}");
        }
    }

    [Fact]
    public void Start_up_drawing_of_all_pictures_is_safe_from_several_threads()
    {
        var sets = new Sprite[4][];
        // Each thread fills its own slot, so the test itself needs no lock and any clash comes
        // from the drawing. ToArray forces the whole list to be walked inside the thread.
        Parallel.For(0, 4, i => sets[i] = GameArt.All().ToArray());
        for (var i = 1; i < 4; i++) Assert.Equal(sets[0], sets[i]);
    }

    /// <summary>
    /// Rows follow one another with four bytes a pixel: in a picture 48 wide, (2, 1) starts at byte
    /// (48 + 2) * 4 = 200. The caller keeps x and y inside, since an x past the width would read
    /// from the next row.
    /// </summary>
    static Color Pixel(Sprite s, int x, int y)
    {
        var i = (y * s.Width + x) * 4;
        return Color.FromBytes(s.Pixels[i], s.Pixels[i + 1], s.Pixels[i + 2], s.Pixels[i + 3]);
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1. Alpha plays no part, so callers decide themselves
    /// which pixels count.
    /// </summary>
    static float Lum(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    // Mean and minimum luminance of the opaque pixels in a ring (fractions of the half width) around the centre.
    static (float Mean, float Darkest) Luminance(Sprite s, float inner, float outer)
    {
        // The half width serves both axes, so the ring is centred only in a square picture.
        var c = s.Width / 2f;
        var sum = 0f;
        var n = 0;
        var min = 1f;
        for (var y = 0; y < s.Height; y++)
            for (var x = 0; x < s.Width; x++)
            {
                var d = new Vector2(x + 0.5f - c, y + 0.5f - c).Length() / c;
                if (d < inner || d > outer) continue;
                var p = Pixel(s, x, y);
                // Soft edges and the part-transparent shadow are left out, as they would pull the
                // mean down.
                if (p.A < 0.99f) continue;
                var l = Lum(p);
                sum += l;
                n++;
                min = MathF.Min(min, l);
            }
        // With no pixel in the ring the mean is 0, which fails the callers' lower limits instead
        // of dividing by zero.
        return (n == 0 ? 0 : sum / n, min);
    }
}
