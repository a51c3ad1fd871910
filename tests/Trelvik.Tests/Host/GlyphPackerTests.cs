using Trelvik.Text;

namespace Trelvik.Tests.Host;

/// <summary>The glyph atlases' packer: every glyph gets a place of its own, inside the atlas, whatever it is asked.</summary>
public sealed class GlyphPackerTests
{
    public static TheoryData<string, int, int, (int W, int H)[]> Sets()
    {
        var random = new Random(7);
        return new()
        {
            // A small set at a large size: what raylib's own packer once dropped a glyph of.
            { "a few large glyphs in a tiny atlas", 1, 1, Enumerable.Range(0, 12).Select(i => (120 + i % 3 * 20, 168)).ToArray() },
            { "many cells of one size", 256, 256, Enumerable.Repeat((52, 52), 700).ToArray() },
            { "glyph-like sizes of every kind", 64, 64, Enumerable.Range(0, 1500).Select(_ => (random.Next(9, 60), random.Next(9, 60))).ToArray() },
            { "thin and flat ones", 32, 32, Enumerable.Range(0, 200).Select(i => i % 2 == 0 ? (9, 300) : (300, 9)).ToArray() },
            { "one wider than the atlas, then small ones", 64, 64, new[] { (1000, 20) }.Concat(Enumerable.Repeat((20, 20), 50)).ToArray() },
            { "empty ones among them", 16, 16, Enumerable.Range(0, 100).Select(i => i % 3 == 0 ? (0, 0) : (30, 40)).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_rectangle_gets_its_own_place_inside_the_atlas_which_grows_for_them(string set, int width, int height, (int W, int H)[] sizes)
    {
        var packer = new GlyphPacker(width, height);
        var placed = new List<(int X, int Y, int W, int H)>();
        var sides = new List<(int, int)>();
        foreach (var (w, h) in sizes)
        {
            var (x, y) = packer.Place(w, h);
            placed.Add((x, y, w, h));
            sides.Add((packer.Width, packer.Height));
        }
        // Places are never moved: growing only adds room, so each must still be inside the final atlas.
        foreach (var (x, y, w, h) in placed)
            Assert.True(x >= 0 && y >= 0 && x + w <= packer.Width && y + h <= packer.Height, $"{set}: {w}x{h} at {x},{y} outside {packer.Width}x{packer.Height}");
        var solid = placed.Where(r => r.W > 0 && r.H > 0).ToList();
        for (var a = 0; a < solid.Count; a++)
            for (var b = a + 1; b < solid.Count; b++)
            {
                var (p, q) = (solid[a], solid[b]);
                var apart = p.X + p.W <= q.X || q.X + q.W <= p.X || p.Y + p.H <= q.Y || q.Y + q.H <= p.Y;
                Assert.True(apart, $"{set}: {p} and {q} overlap");
            }
        Assert.True(IsPowerOfTwo(packer.Width) && IsPowerOfTwo(packer.Height), $"{set}: {packer.Width}x{packer.Height}");
        // The atlas only grows, and only by doubling a side.
        for (var i = 1; i < sides.Count; i++)
            Assert.True(sides[i].Item1 >= sides[i - 1].Item1 && sides[i].Item2 >= sides[i - 1].Item2);
        // Not wasteful: the glyphs fill a fair share of it (a quarter; a doubling at the end halves what one fills).
        var used = solid.Sum(r => (long)r.W * r.H);
        if (used > 0 && set != "one wider than the atlas, then small ones")
            Assert.True(used * 4 >= (long)packer.Width * packer.Height, $"{set}: {used} of {packer.Width}x{packer.Height} used");
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1000, 64, 32)]
    [InlineData(100_000, 512, 256)]
    [InlineData(1_400_000, 2048, 1024)]
    public void A_packer_for_an_area_is_about_square_with_a_little_spare(long area, int width, int height)
    {
        var packer = GlyphPacker.ForArea(area);
        Assert.Equal((width, height), (packer.Width, packer.Height));
        Assert.True((long)packer.Width * packer.Height >= area);
    }

    [Fact]
    public void A_glyph_larger_than_any_atlas_is_refused_with_a_reason()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new GlyphPacker(16, 16).Place(GlyphPacker.MaxSide + 1, 10));
        Assert.Contains("larger than any atlas", e.Message);
    }

    static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
