using Raylib_cs;

namespace Trelvik.Text;

/// <summary>
/// Glyph atlases, one per face and pixel size actually drawn: a glyph rasterised at the size it appears is
/// sharper than any scaled one. Atlases load on first use and the least recently used go once too many are held;
/// unloading waits for the start of a frame so the batch never draws from a freed texture.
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

    public Font Get(bool bold, int px)
    {
        if (!_loaded.TryGetValue((bold, px), out var e))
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
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            LoadsSoFar++;
            _loaded[(bold, px)] = e = new Entry(font);
        }
        e.LastUse = ++_clock;
        return e.Font;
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
