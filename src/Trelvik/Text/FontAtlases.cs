namespace Trelvik.Text;

/// <summary>
/// Glyph atlases, one per face and pixel size actually drawn: a glyph rasterised at the size it appears is
/// sharper than any scaled one. Atlases load on first use and stay while they are drawn: one not drawn for
/// <see cref="IdleFrames"/> frames goes (the sizes of a window scale left behind), and the least recently drawn go
/// while the atlases hold more than <see cref="KeepBytes"/>. A limit by count went below the sizes one window scale
/// draws (some thirty-five at 1280 × 720), so atlases went and came back all evening, each time rasterised again and
/// leaving its memory with the allocator. Unloading waits for the start of a frame so the batch never draws from a
/// freed texture.
/// <para>
/// A text whose size is passing (a panel growing open scales its contents anew every frame) draws from a larger
/// atlas of its face, scaled down, instead of making one per frame: the game-over panel made some forty at once
/// that way. It gets its own atlas once its size holds.
/// </para>
/// <para>
/// Small sizes hold every character of the fonts from the start (menus and panels write many different Chinese
/// characters small). Above <see cref="FullAtlasMaxPixelSize"/> an atlas starts with the printable ASCII characters
/// and the signs the game writes with, and takes each Chinese character as it is first drawn at its size (titles
/// and big numbers use a few dozen): one of every character takes 4 MB at 44 px and some 15 MB at 100 px.
/// </para>
/// </summary>
internal sealed class FontAtlases(GameFonts fonts, long keepBytes = FontAtlases.KeepBytes) : IDisposable
{
    /// <summary>
    /// Texture bytes the atlases may hold: every size of a window scale fits several times over (those of 1280 × 720
    /// hold some 25 MB, 1920 × 1080 about twice that).
    /// </summary>
    public const long KeepBytes = 96L << 20;

    /// <summary>Frames an atlas is kept without being drawn: about two minutes.</summary>
    public const int IdleFrames = 7200;

    /// <summary>Larger sizes draw from this atlas, scaled: a 500-glyph atlas at 300 px would cost 100 MB.</summary>
    public const int MaxPixelSize = 160;
    internal const int MinPixelSize = 6;
    /// <summary>The largest size whose atlas holds every character from the start; larger ones take what is drawn at them.</summary>
    public const int FullAtlasMaxPixelSize = 32;
    /// <summary>Room a larger size's atlas starts with for characters drawn later, in glyphs of a full em.</summary>
    const int SpareGlyphs = 32;
    // What a larger size's atlas starts with: the printable ASCII characters (the English texts, the stand-in for a
    // missing character, what counters and clocks are written with) and the signs the game writes with.
    const string Starter = "!\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~×·…—–“”‘’，。：；、！？（）《》【】";

    readonly Dictionary<(bool Bold, int Px), Entry> _loaded = new();
    long _clock;
    // Atlases rasterised ahead on other threads (see RasteriseAhead) and not asked for yet; trims since they were asked for.
    readonly Dictionary<(bool Bold, int Px), Task<GlyphAtlas>> _ahead = new();
    int _trimsWithAhead;
    readonly List<(bool Bold, int Px)> _made = new();
    int[]? _every, _starter;
    // Textures atlases outgrew during this frame: the batch may still draw from them.
    readonly List<Raylib_cs.Texture2D> _outgrown = [];

    sealed class Entry(GlyphAtlas atlas)
    {
        public GlyphAtlas Atlas { get; } = atlas;
        public long LastUse;
        // The frame (count of trims) it was last drawn in.
        public long LastFrame;
    }

    long _frames;

    public GameFonts Fonts { get; } = fonts;

    public int LoadedCount => _loaded.Count;

    /// <summary>Atlases made so far (a figure that keeps rising means sizes churn).</summary>
    public int LoadsSoFar => _made.Count;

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
                _ahead[(bold, px)] = Task.Run(() => New(bold, px));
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
    public GlyphAtlas Get(bool bold, int px, bool passing = false, int restingPx = 0)
    {
        if (!_loaded.TryGetValue((bold, px), out var e))
        {
            if (!passing) e = Make(bold, px);
            else e = Larger(bold, px) ?? (restingPx > px ? Make(bold, restingPx) : Nearest(bold, px) ?? Make(bold, px));
        }
        e.LastUse = ++_clock;
        e.LastFrame = _frames;
        return e.Atlas;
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
        Task<GlyphAtlas>? ahead;
        lock (_ahead)
        {
            _ahead.Remove((bold, px), out ahead);
        }
        var atlas = ahead?.GetAwaiter().GetResult() ?? New(bold, px);
        _made.Add((bold, px));
        var e = new Entry(atlas);
        _loaded[(bold, px)] = e;
        return e;
    }

    /// <summary>A size's atlas as it starts, rasterised (any thread): every character, or the starter set for a large size.</summary>
    GlyphAtlas New(bool bold, int px) => px <= FullAtlasMaxPixelSize
        ? GlyphAtlas.Make(Fonts, bold, px, _every ??= Indices(Fonts.Codepoints), 0, _outgrown)
        : GlyphAtlas.Make(Fonts, bold, px, _starter ??= Indices(Starter.EnumerateRunes().Select(r => r.Value)), SpareGlyphs, _outgrown);

    /// <summary>The places in the fonts' list of those of these characters that are drawn and that they hold.</summary>
    int[] Indices(IEnumerable<int> codepoints) =>
        codepoints.Where(GlyphAtlas.Drawn).Select(Fonts.IndexOf).Where(i => i >= 0).Distinct().Order().ToArray();

    /// <summary>Lets go of the atlases rasterised ahead that were never asked for.</summary>
    void DropAhead()
    {
        List<Task<GlyphAtlas>> left;
        lock (_ahead)
        {
            left = _ahead.Values.ToList();
            _ahead.Clear();
        }
        foreach (var t in left) t.GetAwaiter().GetResult().Free();
    }

    /// <summary>Texture bytes of the atlases held.</summary>
    public long HeldBytes
    {
        get
        {
            long bytes = 0;
            foreach (var e in _loaded.Values) bytes += e.Atlas.TextureBytes;
            return bytes;
        }
    }

    /// <summary>
    /// Drops the textures atlases outgrew, the atlases not drawn for <see cref="IdleFrames"/> frames and the least
    /// recently drawn beyond the byte limit (never one drawn in the frame just ended); call between frames.
    /// </summary>
    public void Trim()
    {
        if (_outgrown.Count > 0) GlyphAtlas.LetGo(_outgrown);
        // Rasterised ahead for a start's first frames: what those did not ask for goes after about two seconds.
        if (_ahead.Count > 0 && ++_trimsWithAhead > 120) DropAhead();
        // Looked at once a second: the frames counted are trims, one a frame.
        if (++_frames % 60 == 0)
        {
            List<(bool, int)>? idle = null;
            foreach (var (key, e) in _loaded)
                if (_frames - e.LastFrame > IdleFrames) (idle ??= []).Add(key);
            if (idle is not null)
                foreach (var key in idle) Drop(key);
        }
        if (_loaded.Count < 2) return;
        var held = HeldBytes;
        while (held > keepBytes && _loaded.Count > 1)
        {
            var oldest = _loaded.MinBy(kv => kv.Value.LastUse);
            if (oldest.Value.LastFrame >= _frames - 1) break;
            held -= oldest.Value.Atlas.TextureBytes;
            Drop(oldest.Key);
        }
    }

    void Drop((bool Bold, int Px) key)
    {
        _loaded.Remove(key, out var e);
        e?.Atlas.Dispose();
    }

    public void Dispose()
    {
        DropAhead();
        foreach (var e in _loaded.Values) e.Atlas.Dispose();
        GlyphAtlas.LetGo(_outgrown);
        _loaded.Clear();
    }
}
