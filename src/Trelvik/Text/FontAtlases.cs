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
    internal const int MinPixelSize = 6;
    const int Keep = 24;

    readonly Dictionary<(bool Bold, int Px), Entry> _loaded = new();
    long _clock;
    // Atlases rasterised ahead on other threads (see RasteriseAhead) and not asked for yet; trims since they were asked for.
    readonly Dictionary<(bool Bold, int Px), Task<Glyphs?>> _ahead = new();
    int _trimsWithAhead;
    readonly List<(bool Bold, int Px)> _made = new();

    sealed class Entry(Font font)
    {
        public Font Font { get; } = font;
        public long LastUse;
    }

    public GameFonts Fonts { get; } = fonts;

    public int LoadedCount => _loaded.Count;

    /// <summary>Atlases made so far (a figure that keeps rising means sizes churn).</summary>
    public int LoadsSoFar { get; private set; }

    /// <summary>Atlases rasterised ahead and not asked for yet.</summary>
    internal int AheadCount
    {
        get
        {
            lock (_ahead) return _ahead.Count;
        }
    }

    /// <summary>The face and pixel size of every atlas made so far, in the order they were made.</summary>
    public IReadOnlyList<(bool Bold, int Px)> Made => _made;

    /// <summary>
    /// Starts rasterising these atlases on other threads, for a frame that will ask for them (a start's first frame,
    /// while its window opens): asked for, one is only handed to the graphics card. Any thread; those never asked for
    /// are let go after a couple of seconds of frames.
    /// </summary>
    public void RasteriseAhead(IEnumerable<(bool Bold, int Px)> atlases)
    {
        lock (_ahead)
        {
            foreach (var (bold, px) in atlases)
            {
                if (px is < MinPixelSize or > MaxPixelSize || _ahead.ContainsKey((bold, px))) continue;
                var data = bold ? Fonts.BoldData : Fonts.RegularData;
                _ahead[(bold, px)] = Task.Run(() => RasteriseGlyphs(data, Fonts.Codepoints, px));
            }
        }
    }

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
        Task<Glyphs?>? ahead;
        lock (_ahead)
        {
            _ahead.Remove((bold, px), out ahead);
        }
        var font = ahead?.GetAwaiter().GetResult() is { } glyphs ? ToFont(glyphs) : Rasterise(bold ? Fonts.BoldData : Fonts.RegularData, Fonts.Codepoints, px);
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
        _made.Add((bold, px));
        var e = new Entry(font);
        _loaded[(bold, px)] = e;
        return e;
    }

    /// <summary>Space around each glyph in an atlas, as raylib leaves it for a font it loads itself.</summary>
    const int GlyphPadding = 4;

    /// <summary>Glyphs rasterised by one worker: enough to be worth a thread, few enough to spread over the cores.</summary>
    const int GlyphsPerWorker = 96;

    /// <summary>
    /// The font as raylib would load it from <paramref name="data"/> at <paramref name="px"/>, with the glyphs
    /// rasterised on several cores: raylib rasterises each glyph on its own, so the glyphs are cut into runs, each run
    /// rasterised by one worker into its place of the one glyph list, and the atlas is packed from that list on this
    /// thread, exactly as raylib packs it. Where a run fails, the font is loaded by raylib itself.
    /// </summary>
    internal static Font Rasterise(byte[] data, int[] codepoints, int px)
    {
        if (RasteriseGlyphs(data, codepoints, px) is { } glyphs) return ToFont(glyphs);
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        fixed (byte* ext = ".otf\0"u8)
        {
            return Raylib.LoadFontFromMemory((sbyte*)ext, d, data.Length, px, c, codepoints.Length);
        }
    }

    /// <summary>An atlas rasterised and packed, not yet on the graphics card: what raylib's own memory holds of it.</summary>
    internal sealed class Glyphs(GlyphInfo* list, Rectangle* boxes, Image atlas, int count, int px)
    {
        public GlyphInfo* List { get; } = list;
        public Rectangle* Boxes { get; } = boxes;
        public Image Atlas { get; } = atlas;
        public int Count { get; } = count;
        public int Px { get; } = px;

        /// <summary>Lets go of it, when it is never made into a font.</summary>
        public void Free()
        {
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(List, Count);
            Raylib.MemFree(Boxes);
        }
    }

    /// <summary>
    /// The glyphs rasterised on several cores and packed into an atlas image, as <see cref="Rasterise"/> describes;
    /// needs no window, so any thread may call it. Null where a run failed (nothing is kept then).
    /// </summary>
    internal static Glyphs? RasteriseGlyphs(byte[] data, int[] codepoints, int px)
    {
        var count = codepoints.Length;
        var runs = Math.Max(1, Math.Min(Environment.ProcessorCount, (count + GlyphsPerWorker - 1) / GlyphsPerWorker));
        if (count == 0) return null;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        if (glyphs == null) return null;
        var failed = 0;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            var (file, points, into) = ((nint)d, (nint)c, (nint)glyphs);
            Parallel.For(0, runs, run =>
            {
                var start = (int)((long)count * run / runs);
                var length = (int)((long)count * (run + 1) / runs) - start;
                var part = Raylib.LoadFontData((byte*)file, data.Length, px, (int*)points + start, length, FontType.Default);
                if (part == null)
                {
                    Interlocked.Increment(ref failed);
                    return;
                }
                Buffer.MemoryCopy(part, (GlyphInfo*)into + start, (long)length * sizeof(GlyphInfo), (long)length * sizeof(GlyphInfo));
                Raylib.MemFree(part);
            });
        }
        if (failed != 0)
        {
            // The runs that were made go with the list.
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, px, GlyphPadding, 0);
        return new Glyphs(glyphs, recs, atlas, count, px);
    }

    /// <summary>The font of rasterised glyphs, its atlas handed to the graphics card (the window's thread only).</summary>
    static Font ToFont(Glyphs g)
    {
        var font = new Font
        {
            BaseSize = g.Px,
            GlyphCount = g.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(g.Atlas),
            Recs = g.Boxes,
            Glyphs = g.List,
        };
        Raylib.UnloadImage(g.Atlas);
        return font;
    }

    /// <summary>Lets go of the atlases rasterised ahead that were never asked for.</summary>
    void DropAhead()
    {
        List<Task<Glyphs?>> left;
        lock (_ahead)
        {
            left = _ahead.Values.ToList();
            _ahead.Clear();
        }
        foreach (var t in left)
            if (t.GetAwaiter().GetResult() is { } g) g.Free();
    }

    /// <summary>Drops the least recently used atlases beyond the limit; call between frames.</summary>
    public void Trim()
    {
        // Rasterised ahead for a start's first frames: what those did not ask for goes after about two seconds.
        if (_ahead.Count > 0 && ++_trimsWithAhead > 120) DropAhead();
        while (_loaded.Count > Keep)
        {
            var oldest = _loaded.MinBy(kv => kv.Value.LastUse);
            Raylib.UnloadFont(oldest.Value.Font);
            _loaded.Remove(oldest.Key);
        }
    }

    public void Dispose()
    {
        DropAhead();
        foreach (var e in _loaded.Values) Raylib.UnloadFont(e.Font);
        _loaded.Clear();
    }
}
