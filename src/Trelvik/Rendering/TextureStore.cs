using Raylib_cs;
using Sprite = Trelvik.Engine.Sprite;

namespace Trelvik.Rendering;

/// <summary>
/// Where a sprite's pixels live on the graphics card: a texture, the rectangle of it that holds them, and how many
/// texels of transparent border surround that rectangle on each side (the border repeats the edge's colour at zero
/// alpha, so filtering into it fades the edge out instead of darkening it).
/// </summary>
internal sealed class SpriteTexture(Texture2D texture, Rectangle source, int borderX = 0, int borderY = 0)
{
    public Texture2D Texture { get; } = texture;
    public Rectangle Source { get; } = source;
    public int BorderX { get; } = borderX;
    public int BorderY { get; } = borderY;
}

/// <summary>
/// Uploads sprites the first time they are drawn and keeps the result in <see cref="Sprite.HostData"/>. Sprites
/// marked <see cref="Sprite.Batched"/> (soldiers and other many-copy pictures) share one atlas, so thousands of
/// them draw without a texture switch, which would flush raylib's batch.
/// </summary>
internal sealed unsafe class TextureStore : IDisposable
{
    /// <summary>
    /// Side of the square atlas for batched sprites: room for some eighty 48-pixel soldiers, sixteen times what the
    /// five skins need, at 1 MB (a 2048 atlas held 16 MB for the same five). A sprite that finds no room is uploaded alone.
    /// </summary>
    public const int AtlasSize = 512;

    /// <summary>Pictures smaller than this either way get no soft-edge border.</summary>
    const int MinBordered = 12;

    const int GlTextureWrapS = 0x2802;
    const int GlRepeat = 0x2901;

    // Transparent border around each atlas entry so bilinear filtering never reads a neighbour.
    const int Padding = 2;

    readonly List<Texture2D> _owned = new();
    readonly List<Sprite> _uploaded = new();
    readonly ShelfPacker _packer = new(AtlasSize, AtlasSize);
    Texture2D _atlas;
    bool _hasAtlas;

    /// <summary>The texture for a sprite, uploading it on first use.</summary>
    public SpriteTexture Get(Sprite sprite)
    {
        if (sprite.HostData is SpriteTexture t) return t;
        t = sprite.Batched && !sprite.TileX && sprite.Width <= 256 && sprite.Height <= 256 ? PackIntoAtlas(sprite) ?? UploadAlone(sprite) : UploadAlone(sprite);
        sprite.HostData = t;
        _uploaded.Add(sprite);
        return t;
    }

    SpriteTexture UploadAlone(Sprite sprite)
    {
        Texture2D tex;
        // The border that smooths a turned picture's edges (see WithBorder). A picture repeating along x keeps its
        // columns as they are, so the wrap stays seamless; a tiny one is a fill stretched over a panel, whose edges
        // would fade over half of one of its huge texels.
        var border = sprite.Width >= MinBordered && sprite.Height >= MinBordered ? 1 : 0;
        var bx = sprite.TileX ? 0 : border;
        var by = border;
        var padded = WithBorder(sprite, bx, by);
        fixed (byte* p = padded)
        {
            var img = new Image { Data = p, Width = sprite.Width + 2 * bx, Height = sprite.Height + 2 * by, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        // Pictures are mostly drawn smaller than they were made; mipmaps keep them smooth instead of shimmering.
        if (IsPowerOfTwoFriendly(sprite))
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        // A repeating picture wraps along x only: its top and bottom edges must not bleed into each other.
        if (sprite.TileX) Rlgl.TextureParameters(tex.Id, GlTextureWrapS, GlRepeat);
        _owned.Add(tex);
        return new SpriteTexture(tex, new Rectangle(bx, by, sprite.Width, sprite.Height), bx, by);
    }

    /// <summary>
    /// The sprite's pixels inside a border of <paramref name="bx"/> columns and <paramref name="by"/> rows that repeat
    /// the nearest edge pixel's colour at zero alpha. A turned picture drawn with its border has an edge that the
    /// filter ramps from opaque to clear over one texel: smooth without multisampling.
    /// </summary>
    internal static byte[] WithBorder(Sprite sprite, int bx, int by)
    {
        int w = sprite.Width, h = sprite.Height, pw = w + 2 * bx, ph = h + 2 * by;
        var src = sprite.Pixels;
        var dst = new byte[pw * ph * 4];
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - by, 0, h - 1);
            var inside = y >= by && y < by + h;
            for (var x = 0; x < pw; x++)
            {
                var sx = Math.Clamp(x - bx, 0, w - 1);
                var s = (sy * w + sx) * 4;
                var d = (y * pw + x) * 4;
                dst[d] = src[s];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s + 2];
                dst[d + 3] = inside && x >= bx && x < bx + w ? src[s + 3] : (byte)0;
            }
        }
        return dst;
    }

    // Tiny stretch-to-fill pictures (UI fills, backgrounds of a few pixels) gain nothing from mipmaps.
    static bool IsPowerOfTwoFriendly(Sprite s) => s.Width >= 32 && s.Height >= 32;

    SpriteTexture? PackIntoAtlas(Sprite sprite)
    {
        if (!_hasAtlas)
        {
            var blank = Raylib.GenImageColor(AtlasSize, AtlasSize, new Color(0, 0, 0, 0));
            _atlas = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
            _owned.Add(_atlas);
            _hasAtlas = true;
        }
        if (!_packer.TryPlace(sprite.Width + 2 * Padding, sprite.Height + 2 * Padding, out var x, out var y)) return null;
        var rect = new Rectangle(x + Padding, y + Padding, sprite.Width, sprite.Height);
        // One texel of the transparent padding takes the edge's colour, as for a picture uploaded alone.
        var bordered = new Rectangle(rect.X - 1, rect.Y - 1, sprite.Width + 2, sprite.Height + 2);
        fixed (byte* p = WithBorder(sprite, 1, 1)) Raylib.UpdateTextureRec(_atlas, bordered, p);
        return new SpriteTexture(_atlas, rect, 1, 1);
    }

    public void Dispose()
    {
        foreach (var s in _uploaded)
            if (s.HostData is SpriteTexture) s.HostData = null;
        _uploaded.Clear();
        foreach (var t in _owned) Raylib.UnloadTexture(t);
        _owned.Clear();
        _hasAtlas = false;
    }
}

/// <summary>Places rectangles on shelves, left to right and then a new shelf: enough for an atlas filled once.</summary>
internal sealed class ShelfPacker(int width, int height)
{
    int _x, _y, _shelfHeight;

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > width || h > height) return false;
        if (_x + w > width)
        {
            _y += _shelfHeight;
            _x = 0;
            _shelfHeight = 0;
        }
        if (_y + h > height) return false;
        x = _x;
        y = _y;
        _x += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }
}
