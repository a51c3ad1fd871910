/*
 * Checks a picture's size against its byte count and encodes it with StbImageWriteSharp; the
 * sprite and path overloads both end in the stream one.
 */
using StbImageWriteSharp;
using Trelvik.Engine;

namespace Trelvik.Testing;

/// <summary>Writes RGBA pictures as PNG files (8-bit truecolour with alpha), for looking at the game's art.</summary>
public static class PngWriter
{
    public static void Write(string path, Sprite sprite) => Write(path, sprite.Width, sprite.Height, sprite.Pixels);

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        // Checked before File.Create, which would otherwise empty an existing file and only then
        // fail.
        Check(width, height, rgba);
        using var f = File.Create(path);
        Write(f, width, height, rgba);
    }

    public static void Write(Stream output, int width, int height, byte[] rgba)
    {
        Check(width, height, rgba);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output);
    }

    static void Check(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"A picture needs a positive size, not {width}x{height}.");
        // Four bytes a pixel, with no row padding: 2x3 needs exactly 24.
        if (rgba.Length != width * height * 4) throw new ArgumentException($"A {width}x{height} picture needs {width * height * 4} bytes, got {rgba.Length}.");
    }
}
