/*
 * Writes pictures as PNG into memory and reads them back with an independent decoder, then checks
 * that sizes which do not match their bytes are refused.
 */
using StbImageSharp;

namespace Trelvik.Game.Tests.Art;

public class PngWriterTests
{
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 1)]
    [InlineData(97, 41)]
    public void A_written_png_reads_back_with_the_same_pixels(int width, int height)
    {
        // Every channel, alpha too, takes values all over the range, so no encoder shortcut hides a wrong byte.
        var rgba = new byte[width * height * 4];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new Random(7);
        random.NextBytes(rgba);
        using var ms = new MemoryStream();
        PngWriter.Write(ms, width, height, rgba);
        var png = ms.ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var back = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (back.Width, back.Height));
        Assert.Equal(rgba, back.Data);
    }

    /// <summary>
    /// A picture of 3 by 2 needs 24 bytes, so 23 and 25 miss by one each way. An empty picture is
    /// refused although its zero bytes would fit.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 23)]
    [InlineData(3, 2, 25)]
    [InlineData(0, 0, 0)]
    [InlineData(-1, 2, 8)]
    public void A_picture_whose_bytes_do_not_fit_its_size_is_refused(int width, int height, int bytes)
    {
        using var ms = new MemoryStream();
        Assert.Throws<ArgumentException>(() => PngWriter.Write(ms, width, height, new byte[bytes]));
        // The refusal must come before the first byte is written.
        Assert.Equal(0, ms.Length);
    }
}
