using Trelvik.Engine;
using Trelvik.Rendering;

namespace Trelvik.Tests.Host;

/// <summary>The pictures' borders and mipmaps made on the CPU before they go to the graphics card.</summary>
public sealed class TextureMipmapTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(194, 194, 8)]   // 194, 97, 48, 24, 12, 6, 3, 1
    [InlineData(1002, 562, 10)] // a background with its border: down to 1 × 1
    [InlineData(50, 26, 6)]     // a route bar: the short side stops at 1 while the long one halves on
    public void A_chain_runs_down_to_one_texel(int w, int h, int levels) => Assert.Equal(levels, TextureStore.MipLevels(w, h));

    [Fact]
    public void A_level_is_the_mean_of_the_texels_below_it_and_an_odd_edge_repeats_its_last_texel()
    {
        // 3 × 2 RGBA: red channel 0, 40, 100 / 80, 120, 200; the third column has no neighbour to the right.
        byte[] src =
        [
            0, 0, 0, 255, 40, 0, 0, 255, 100, 0, 0, 255,
            80, 0, 0, 255, 120, 0, 0, 255, 200, 0, 0, 0,
        ];
        var dst = new byte[1 * 1 * 4];
        TextureStore.HalfSize(src, 3, 2, dst, 1, 1);
        Assert.Equal([60, 0, 0, 255], dst);
        var wide = new byte[2 * 1 * 4];
        TextureStore.HalfSize(src, 3, 2, wide, 2, 1);
        Assert.Equal((byte)150, wide[4]);   // (100 + 100 + 200 + 200 + 2) / 4
        Assert.Equal((byte)128, wide[7]);   // (255 + 255 + 0 + 0 + 2) / 4
    }

    [Fact]
    public void The_border_repeats_the_edge_colours_at_zero_alpha_around_the_picture_as_it_was()
    {
        byte[] px = [10, 20, 30, 200, 40, 50, 60, 255];
        var s = new Sprite("two", 2, 1, px);
        var b = TextureStore.WithBorder(s, 1, 1);
        Assert.Equal(4 * 3 * 4, b.Length);
        // Middle row: edge colour at alpha 0, the picture as it was, edge colour at alpha 0.
        Assert.Equal(new byte[] { 10, 20, 30, 0, 10, 20, 30, 200, 40, 50, 60, 255, 40, 50, 60, 0 }, b[16..32]);
        // Top and bottom rows: the same colours, all clear.
        Assert.Equal(new byte[] { 10, 20, 30, 0, 10, 20, 30, 0, 40, 50, 60, 0, 40, 50, 60, 0 }, b[..16]);
        Assert.Equal(b[..16], b[32..]);
    }
}
