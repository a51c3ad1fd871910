using System.Numerics;
using Raylib_cs;
using Trelvik.Engine;
using Screen = Trelvik.Engine.Screen;

namespace Trelvik.Rendering;

/// <summary>
/// Draws a world at the virtual screen's own size (1920 × 1080) into an off-screen target and reads it back:
/// the screenshot option and the renderer's tests both look at the game this way, whatever the window's size.
/// Needs an open window (a hidden one will do) on the calling thread.
/// </summary>
internal sealed class ScreenCapture : IDisposable
{
    RenderTexture2D _target;
    bool _loaded;

    /// <summary>
    /// Draws the world and returns the picture, top row first, opaque RGB; the caller unloads it. The virtual
    /// screen fills the picture, or sits in it as <paramref name="placed"/> puts it (offset and zoom).
    /// </summary>
    public Image Render(SceneRenderer renderer, World world, World? over = null, (Vector2 Offset, float Zoom)? placed = null)
    {
        if (!_loaded)
        {
            _target = Raylib.LoadRenderTexture(Screen.Width, Screen.Height);
            _loaded = true;
        }
        var (offset, zoom) = placed ?? (Vector2.Zero, 1f);
        var target = DrawTarget.Of(Screen.Width, Screen.Height, offset, zoom, renderer.Background);
        renderer.Prepare(world, target);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(renderer.Background);
        Raylib.BeginMode2D(target.Camera);
        renderer.Draw(world, 1f);
        if (over is not null) renderer.Draw(over, 1f);
        Raylib.EndMode2D();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(_target.Texture);
        // Render targets come back bottom row first.
        Raylib.ImageFlipVertical(ref image);
        // Blending leaves partial alpha in the target; the screen itself is opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    /// <summary>The picture's RGB bytes, top row first, 1920 × 1080 × 3.</summary>
    public unsafe byte[] RenderRgb(SceneRenderer renderer, World world, (Vector2 Offset, float Zoom)? placed = null)
    {
        var image = Render(renderer, world, placed: placed);
        try
        {
            var bytes = new byte[Screen.Width * Screen.Height * 3];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Draws the world and writes it as a PNG; an error text saying why on failure, null on success. The picture is
    /// encoded in memory and written here, so a failure has the system's reason and the library prints nothing.
    /// </summary>
    public unsafe string? Write(SceneRenderer renderer, World world, string path, World? over = null)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Trelvik cannot write the screenshot {SafeText.Of(full)}: {SafeText.Of(Reason(e, full))}";
        }
        if (Directory.Exists(full)) return $"Trelvik cannot write the screenshot {full}: a folder of that name is in the way.";
        byte[] png;
        var image = Render(renderer, world, over);
        try
        {
            var size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null || size <= 0) return $"Trelvik could not write the screenshot {full}: the picture could not be encoded as PNG.";
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        try
        {
            using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(png);
            file.Flush(true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Trelvik cannot write the screenshot {SafeText.Of(full)}: {SafeText.Of(Reason(e, full))}";
        }
    }

    /// <summary>The system's reason without the path the runtime appends to it (" : 'path'"): the line names it once.</summary>
    static string Reason(Exception e, string path)
    {
        var message = e.Message;
        var tail = $" : '{path}'";
        return message.EndsWith(tail, StringComparison.Ordinal) ? message[..^tail.Length] : message;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
