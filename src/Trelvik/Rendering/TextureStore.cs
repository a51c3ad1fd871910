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
        return Keep(sprite, Batches(sprite) ? PackIntoAtlas(sprite) ?? UploadAlone(sprite) : UploadAlone(sprite));
    }

    SpriteTexture Keep(Sprite sprite, SpriteTexture t)
    {
        sprite.HostData = t;
        _uploaded.Add(sprite);
        return t;
    }

    /// <summary>
    /// A picture made ready for the graphics card on the CPU: its pixels inside their soft-edge border and, for one
    /// drawn smaller than it was made, every mipmap level after them, as raylib uploads an image's levels.
    /// </summary>
    sealed class Prepared(byte[] data, int width, int height, int levels, int borderX, int borderY)
    {
        public byte[] Data { get; } = data;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Levels { get; } = levels;
        public int BorderX { get; } = borderX;
        public int BorderY { get; } = borderY;
    }

    /// <summary>
    /// Uploads <paramref name="sprites"/> now. Their borders and mipmaps are made on every core first (unless
    /// <see cref="PrepareAll"/> made them already), then handed to the graphics card one after another; made by the
    /// driver instead, each upload's mipmaps cost the main thread far more (on a software renderer most of a start's
    /// upload time).
    /// </summary>
    public void UploadAll(IReadOnlyList<Sprite> sprites)
    {
        var alone = Alone(sprites);
        var prepared = new Prepared?[alone.Count];
        var ready = Interlocked.Exchange(ref _prepared, null);
        if (ready is not null)
            for (var i = 0; i < alone.Count; i++)
                if (ready.TryGetValue(alone[i], out var p)) prepared[i] = p;
        Parallel.For(0, alone.Count, i => prepared[i] ??= Prepare(alone[i]));
        for (var i = 0; i < alone.Count; i++) Keep(alone[i], Upload(alone[i], prepared[i]!));
        foreach (var s in sprites) Get(s);
    }

    /// <summary>
    /// Makes the borders and mipmaps of <paramref name="sprites"/> on every core, on any thread and without the
    /// graphics card, for the next <see cref="UploadAll"/> (a start makes them while its window opens).
    /// </summary>
    public void PrepareAll(IReadOnlyList<Sprite> sprites)
    {
        var alone = Alone(sprites);
        var prepared = new Prepared[alone.Count];
        Parallel.For(0, alone.Count, i => prepared[i] = Prepare(alone[i]));
        var ready = new Dictionary<Sprite, Prepared>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < alone.Count; i++) ready[alone[i]] = prepared[i];
        Volatile.Write(ref _prepared, ready);
    }

    // What PrepareAll made and UploadAll has not uploaded yet.
    Dictionary<Sprite, Prepared>? _prepared;

    /// <summary>The sprites of a list that are uploaded alone (not into the shared atlas) and not yet, each once.</summary>
    static List<Sprite> Alone(IReadOnlyList<Sprite> sprites)
    {
        var alone = new List<Sprite>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
            if (s.HostData is not SpriteTexture && !Batches(s) && seen.Add(s)) alone.Add(s);
        return alone;
    }

    static bool Batches(Sprite s) => s.Batched && !s.TileX && s.Width <= 256 && s.Height <= 256;

    SpriteTexture UploadAlone(Sprite sprite) => Upload(sprite, Prepare(sprite));

    static Prepared Prepare(Sprite sprite)
    {
        // The border that smooths a turned picture's edges (see WithBorder). A picture repeating along x keeps its
        // columns as they are, so the wrap stays seamless; a tiny one is a fill stretched over a panel, whose edges
        // would fade over half of one of its huge texels.
        var border = sprite.Width >= MinBordered && sprite.Height >= MinBordered ? 1 : 0;
        var bx = sprite.TileX ? 0 : border;
        var by = border;
        int w = sprite.Width + 2 * bx, h = sprite.Height + 2 * by;
        // Pictures are mostly drawn smaller than they were made; mipmaps keep them smooth instead of shimmering.
        var levels = IsPowerOfTwoFriendly(sprite) ? MipLevels(w, h) : 1;
        var size = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) size += lw * lh * 4;
        var data = new byte[size];
        WithBorder(sprite, bx, by, data);
        for (int l = 1, at = 0, lw = w, lh = h; l < levels; l++)
        {
            var next = at + lw * lh * 4;
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
            HalfSize(data.AsSpan(at, lw * lh * 4), lw, lh, data.AsSpan(next, nw * nh * 4), nw, nh);
            (at, lw, lh) = (next, nw, nh);
        }
        return new Prepared(data, w, h, levels, bx, by);
    }

    /// <summary>Levels of a full mipmap chain down to one texel.</summary>
    internal static int MipLevels(int w, int h)
    {
        var levels = 1;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The next mipmap level: each texel the mean of the 2 × 2 (or fewer, at an edge of one) below it.</summary>
    internal static void HalfSize(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(2 * y, sh - 1);
            var y1 = Math.Min(2 * y + 1, sh - 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1);
                var x1 = Math.Min(2 * x + 1, sw - 1);
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                var o = (y * dw + x) * 4;
                for (var k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }

    SpriteTexture Upload(Sprite sprite, Prepared p)
    {
        Texture2D tex;
        fixed (byte* data = p.Data)
        {
            var img = new Image { Data = data, Width = p.Width, Height = p.Height, Mipmaps = p.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, p.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        // A repeating picture wraps along x only: its top and bottom edges must not bleed into each other.
        if (sprite.TileX) Rlgl.TextureParameters(tex.Id, GlTextureWrapS, GlRepeat);
        _owned.Add(tex);
        return new SpriteTexture(tex, new Rectangle(p.BorderX, p.BorderY, sprite.Width, sprite.Height), p.BorderX, p.BorderY);
    }

    /// <summary>
    /// The sprite's pixels inside a border of <paramref name="bx"/> columns and <paramref name="by"/> rows that repeat
    /// the nearest edge pixel's colour at zero alpha. A turned picture drawn with its border has an edge that the
    /// filter ramps from opaque to clear over one texel: smooth without multisampling.
    /// </summary>
    internal static byte[] WithBorder(Sprite sprite, int bx, int by)
    {
        var dst = new byte[(sprite.Width + 2 * bx) * (sprite.Height + 2 * by) * 4];
        WithBorder(sprite, bx, by, dst);
        return dst;
    }

    static void WithBorder(Sprite sprite, int bx, int by, Span<byte> dst)
    {
        int w = sprite.Width, h = sprite.Height, pw = w + 2 * bx, ph = h + 2 * by;
        ReadOnlySpan<byte> src = sprite.Pixels;
        var row = w * 4;
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - by, 0, h - 1);
            var line = dst.Slice(y * pw * 4, pw * 4);
            var from = src.Slice(sy * row, row);
            // The picture's own row, then its edge pixels repeated at zero alpha either side.
            from.CopyTo(line.Slice(bx * 4));
            for (var x = 0; x < bx; x++)
            {
                from[..4].CopyTo(line.Slice(x * 4));
                from[^4..].CopyTo(line.Slice((bx + w + x) * 4));
                line[x * 4 + 3] = 0;
                line[(bx + w + x) * 4 + 3] = 0;
            }
            if (y < by || y >= by + h)
                for (var x = 3; x < line.Length; x += 4) line[x] = 0;
        }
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
