using Raylib_cs;

namespace Trelvik.Text;

/// <summary>
/// Glyph atlases, one per face and pixel size actually drawn: a glyph rasterised at the size it appears is
/// sharper than any scaled one. Atlases load on first use and the least recently used go once too many are held;
/// unloading waits for the start of a frame so the batch never draws from a freed texture.
/// <para>
/// A text whose size is passing (a panel growing open scales its contents anew every frame) draws from a larger
/// atlas of its face, scaled down, instead of making one per frame: the game-over panel made some forty at once
/// that way. It gets its own atlas once its size holds.
/// </para>
/// </summary>
internal sealed unsafe class FontAtlases(GameFonts fonts) : IDisposable
{
    /// <summary>Larger sizes draw from this atlas, scaled: a 500-glyph atlas at 300 px would cost 100 MB.</summary>
    public const int MaxPixelSize = 160;
    const int MinPixelSize = 6;
    const int Keep = 24;

    readonly Dictionary<(bool Bold, int Px), Entry> _loaded = new();
    long _clock;

    sealed class Entry(Font font)
    {
        public Font Font { get; } = font;
        public long LastUse;
    }

    public GameFonts Fonts { get; } = fonts;

    public int LoadedCount => _loaded.Count;

    /// <summary>Atlases made so far (a figure that keeps rising means sizes churn).</summary>
    public int LoadsSoFar { get; private set; }

    /// <summary>The pixel size an atlas is made at for a raylib font size drawn at a window scale.</summary>
    public static int PixelSizeFor(float raylibSize, float scale) => Math.Clamp((int)MathF.Round(raylibSize * scale), MinPixelSize, MaxPixelSize);

    /// <summary>
    /// The atlas to draw a face at a pixel size from, made now if need be. A passing size (see above) takes the
    /// smallest atlas of its face at or above it; when there is none, the one it will come to rest at
    /// (<paramref name="restingPx"/>) is made, or, for a text shown larger than it will rest, the nearest is taken.
    /// </summary>
    public Font Get(bool bold, int px, bool passing = false, int restingPx = 0)
    {
        if (!_loaded.TryGetValue((bold, px), out var e))
        {
            if (!passing) e = Make(bold, px);
            else e = Larger(bold, px) ?? (restingPx > px ? Make(bold, restingPx) : Nearest(bold, px) ?? Make(bold, px));
        }
        e.LastUse = ++_clock;
        return e.Font;
    }

    /// <summary>True when the face has its own atlas at the pixel size.</summary>
    public bool Has(bool bold, int px) => _loaded.ContainsKey((bold, px));

    Entry? Larger(bool bold, int px)
    {
        Entry? best = null;
        var bestPx = int.MaxValue;
        foreach (var ((b, p), e) in _loaded)
            if (b == bold && p >= px && p < bestPx)
            {
                bestPx = p;
                best = e;
            }
        return best;
    }

    Entry? Nearest(bool bold, int px)
    {
        Entry? best = null;
        var bestGap = int.MaxValue;
        foreach (var ((b, p), e) in _loaded)
        {
            if (b != bold) continue;
            var gap = Math.Abs(p - px);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = e;
            }
        }
        return best;
    }

    Entry Make(bool bold, int px)
    {
        var data = bold ? Fonts.BoldData : Fonts.RegularData;
        var cps = Fonts.Codepoints;
        Font font;
        fixed (byte* d = data)
        fixed (int* c = cps)
        fixed (byte* ext = ".otf\0"u8)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)ext, d, data.Length, px, c, cps.Length);
        }
        // Drawing reads the atlas texture and the glyphs' boxes and advances only; each glyph's own bitmap, kept
        // beside them, would hold the atlas's pixels a second time.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.Image.Data == null) continue;
            Raylib.UnloadImage(glyph.Image);
            glyph.Image = default;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        LoadsSoFar++;
        var e = new Entry(font);
        _loaded[(bold, px)] = e;
        return e;
    }

    /// <summary>Drops the least recently used atlases beyond the limit; call between frames.</summary>
    public void Trim()
    {
        while (_loaded.Count > Keep)
        {
            var oldest = _loaded.MinBy(kv => kv.Value.LastUse);
            Raylib.UnloadFont(oldest.Value.Font);
            _loaded.Remove(oldest.Key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _loaded.Values) Raylib.UnloadFont(e.Font);
        _loaded.Clear();
    }
}
