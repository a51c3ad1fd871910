using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trelvik.Text;

/// <summary>
/// The glyphs of one face at one pixel size, packed into one texture by our own <see cref="GlyphPacker"/>, which
/// grows the atlas rather than leave a glyph out. It holds the characters it was made with and takes more as they
/// are first drawn: only the new glyphs are rasterised, and they go into free room of the texture (a few pixels
/// each, between frames or not: what the frame already drew from the atlas is left as it was); when there is no
/// room, the texture is made again twice as large with the old glyphs where they were, and the old one is let go
/// between frames.
/// <para>
/// The glyphs are the ones raylib rasterises for a font it loads itself, kept with the same space around each and
/// drawn as raylib draws a character, so a text looks the same to the pixel as drawn from raylib's own atlas.
/// </para>
/// <para>Made on any thread (<see cref="Make"/>); everything else on the window's thread only.</para>
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Space around each glyph, as raylib leaves it in a font it loads itself.</summary>
    public const int Padding = 4;

    /// <summary>Glyphs rasterised by one worker: enough to be worth a thread, few enough to spread over the cores.</summary>
    const int GlyphsPerWorker = 96;

    struct Glyph
    {
        public bool Held;
        public int OffsetX, OffsetY;
        public Rectangle Box;
    }

    readonly GameFonts _fonts;
    readonly byte[] _data;
    // By the character's place in the fonts' list of characters.
    readonly Glyph[] _glyphs;
    readonly GlyphPacker _packer;
    // Rasterised before the window's thread took it: the atlas's pixels (gray and alpha), uploaded on first use.
    byte* _image;
    Texture2D _texture;
    readonly List<Texture2D> _outgrown;

    GlyphAtlas(GameFonts fonts, bool bold, int px, GlyphPacker packer, List<Texture2D> outgrown)
    {
        _outgrown = outgrown;
        _fonts = fonts;
        Bold = bold;
        Px = px;
        _data = bold ? fonts.BoldData : fonts.RegularData;
        _glyphs = new Glyph[fonts.Codepoints.Length];
        _packer = packer;
    }

    public bool Bold { get; }

    /// <summary>The pixel size the glyphs are rasterised at.</summary>
    public int Px { get; }

    /// <summary>Characters held.</summary>
    public int Count { get; private set; }

    /// <summary>Times a character new to the atlas was added since it was made (any number at once counts one).</summary>
    public int Additions { get; private set; }

    /// <summary>Times the texture was made again larger since the atlas was made.</summary>
    public int Grown => _packer.Grown;

    /// <summary>The texture drawn from now (it changes when the atlas grows).</summary>
    public Texture2D Texture
    {
        get
        {
            Upload();
            return _texture;
        }
    }

    /// <summary>Bytes the atlas's texture takes on the graphics card.</summary>
    public long TextureBytes => 2L * _packer.Width * _packer.Height;

    /// <summary>Whether it holds the character at this place of the fonts' list.</summary>
    public bool Holds(int index) => _glyphs[index].Held;

    /// <summary>The glyph's box in the texture (zero for a glyph with nothing to draw) and offsets from the pen, in pixels.</summary>
    public (Rectangle Box, int OffsetX, int OffsetY) GlyphOf(int index) => (_glyphs[index].Box, _glyphs[index].OffsetX, _glyphs[index].OffsetY);

    /// <summary>
    /// The atlas of these characters (places in the fonts' list) rasterised on several cores and packed, with room for
    /// <paramref name="spareGlyphs"/> more of a full em each; needs no window (any thread). It reaches the graphics
    /// card when the window's thread first draws from it. The textures it outgrows go into <paramref name="outgrown"/>,
    /// for whoever owns that to let go of between frames.
    /// </summary>
    public static GlyphAtlas Make(GameFonts fonts, bool bold, int px, IReadOnlyList<int> characters, int spareGlyphs, List<Texture2D> outgrown)
    {
        var data = bold ? fonts.BoldData : fonts.RegularData;
        var codepoints = new int[characters.Count];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = fonts.Codepoints[characters[i]];
        var list = Rasterise(data, codepoints, px);
        try
        {
            long area = 0;
            for (var i = 0; i < codepoints.Length; i++)
                if (list != null && Drawable(list[i].Image)) area += Cell(list[i].Image.Width) * (long)Cell(list[i].Image.Height);
            area += spareGlyphs * (long)Cell(px) * Cell(px);
            var atlas = new GlyphAtlas(fonts, bold, px, GlyphPacker.ForArea(area), outgrown);
            // Tallest first, which packs rows of a height together.
            var order = Enumerable.Range(0, codepoints.Length).ToArray();
            if (list != null) Array.Sort(order, (a, b) => list[b].Image.Height != list[a].Image.Height ? list[b].Image.Height.CompareTo(list[a].Image.Height) : list[b].Image.Width.CompareTo(list[a].Image.Width));
            foreach (var i in order) atlas.Place(characters[i], list == null ? default : list[i]);
            atlas._image = NewImage(atlas._packer.Width, atlas._packer.Height);
            if (list != null)
                foreach (var i in order) atlas.Copy(characters[i], list[i].Image, atlas._image, atlas._packer.Width);
            return atlas;
        }
        finally
        {
            if (list != null) Raylib.UnloadFontData(list, codepoints.Length);
        }
    }

    /// <summary>
    /// The glyphs of these characters as raylib rasterises them for a font it loads, each run of them by one worker;
    /// null when the font would not rasterise (the atlas then holds the characters with nothing to draw).
    /// </summary>
    static GlyphInfo* Rasterise(byte[] data, int[] codepoints, int px)
    {
        var count = codepoints.Length;
        if (count == 0) return null;
        var runs = Math.Max(1, Math.Min(Environment.ProcessorCount, (count + GlyphsPerWorker - 1) / GlyphsPerWorker));
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        if (glyphs == null) return null;
        var failed = 0;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            var (file, points, into) = ((nint)d, (nint)c, (nint)glyphs);
            void Run(int run)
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
            }
            if (runs == 1) Run(0);
            else Parallel.For(0, runs, Run);
        }
        if (failed == 0) return glyphs;
        // The runs that were made go with the list (raylib's memory is zeroed, so the others hold no images).
        Raylib.UnloadFontData(glyphs, count);
        return null;
    }

    static bool Drawable(Image glyph) => glyph.Data != null && glyph.Width > 0 && glyph.Height > 0;

    static int Cell(int side) => side + 2 * Padding;

    /// <summary>An atlas image with nothing drawn: raylib's atlases are white throughout, the glyphs only in the alpha.</summary>
    static byte* NewImage(int width, int height)
    {
        var image = (byte*)NativeMemory.Alloc((nuint)width * (nuint)height * 2);
        new Span<ushort>(image, width * height).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        return image;
    }

    /// <summary>Gives the glyph its place (with the space around it) and keeps its box and offsets.</summary>
    void Place(int index, GlyphInfo glyph)
    {
        ref var g = ref _glyphs[index];
        if (g.Held) return;
        g.Held = true;
        Count++;
        g.OffsetX = glyph.OffsetX;
        g.OffsetY = glyph.OffsetY;
        if (!Drawable(glyph.Image)) return;
        var (x, y) = _packer.Place(Cell(glyph.Image.Width), Cell(glyph.Image.Height));
        g.Box = new Rectangle(x + Padding, y + Padding, glyph.Image.Width, glyph.Image.Height);
    }

    /// <summary>Writes a placed glyph's pixels into an image of the given width.</summary>
    void Copy(int index, Image glyph, byte* image, int width)
    {
        if (!Drawable(glyph)) return;
        var box = _glyphs[index].Box;
        var pixels = (byte*)glyph.Data;
        for (var row = 0; row < glyph.Height; row++)
        {
            var into = image + (((long)((int)box.Y + row) * width + (int)box.X) * 2) + 1;
            var from = pixels + (long)row * glyph.Width;
            for (var col = 0; col < glyph.Width; col++) into[col * 2] = from[col];
        }
    }

    /// <summary>Hands the pixels made on another thread to the graphics card; nothing when it has them.</summary>
    void Upload()
    {
        if (_image == null) return;
        _texture = ToTexture(_image, _packer.Width, _packer.Height);
        NativeMemory.Free(_image);
        _image = null;
    }

    static Texture2D ToTexture(byte* pixels, int width, int height)
    {
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// Adds the characters of a text that the fonts have and the atlas lacks (nothing when it lacks none): rasterised
    /// now, on this thread (several cores for many).
    /// </summary>
    public void Hold(ReadOnlySpan<char> text)
    {
        List<int>? missing = null;
        var i = 0;
        while (i < text.Length)
        {
            if (System.Text.Rune.DecodeFromUtf16(text[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done) used = 1;
            i += used;
            if (!Drawn(rune.Value)) continue;
            var index = _fonts.IndexOf(rune.Value);
            if (index < 0 || _glyphs[index].Held) continue;
            missing ??= [];
            if (!missing.Contains(index)) missing.Add(index);
        }
        if (missing is not null) Add(missing);
    }

    /// <summary>Whether a character is drawn at all: spaces are only an advance.</summary>
    public static bool Drawn(int codepoint) => codepoint > ' ' && codepoint != 0xA0 && codepoint != 0x3000;

    /// <summary>Adds these characters (places in the fonts' list) it lacks.</summary>
    public void Add(IReadOnlyList<int> asked)
    {
        var characters = asked.Distinct().Where(i => !_glyphs[i].Held).ToList();
        if (characters.Count == 0) return;
        Upload();
        var codepoints = new int[characters.Count];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = _fonts.Codepoints[characters[i]];
        var list = Rasterise(_data, codepoints, Px);
        try
        {
            var (width, height) = (_packer.Width, _packer.Height);
            for (var i = 0; i < codepoints.Length; i++) Place(characters[i], list == null ? default : list[i]);
            Additions++;
            if (list == null) return;
            if ((_packer.Width, _packer.Height) == (width, height))
            {
                // Into free room: only the glyphs' own boxes change.
                for (var i = 0; i < codepoints.Length; i++) UpdateGlyph(characters[i], list[i].Image);
                return;
            }
            // Outgrown: the old pixels where they were, in a texture as large as the packer now is.
            var image = NewImage(_packer.Width, _packer.Height);
            var old = (byte*)Rlgl.ReadTexturePixels(_texture.Id, width, height, PixelFormat.UncompressedGrayAlpha);
            if (old != null)
            {
                for (var row = 0; row < height; row++)
                    Buffer.MemoryCopy(old + (long)row * width * 2, image + (long)row * _packer.Width * 2, (long)width * 2, (long)width * 2);
                Raylib.MemFree(old);
            }
            for (var i = 0; i < codepoints.Length; i++) Copy(characters[i], list[i].Image, image, _packer.Width);
            // What this frame drew from the old texture is still to be drawn: it goes between frames.
            _outgrown.Add(_texture);
            _texture = ToTexture(image, _packer.Width, _packer.Height);
            NativeMemory.Free(image);
        }
        finally
        {
            if (list != null) Raylib.UnloadFontData(list, codepoints.Length);
        }
    }

    void UpdateGlyph(int index, Image glyph)
    {
        if (!Drawable(glyph)) return;
        var box = _glyphs[index].Box;
        var pixels = (ushort*)NativeMemory.Alloc((nuint)(glyph.Width * glyph.Height * 2));
        try
        {
            var from = (byte*)glyph.Data;
            var white = BitConverter.IsLittleEndian ? 0x00FF : 0xFF00;
            var shift = BitConverter.IsLittleEndian ? 8 : 0;
            for (var p = 0; p < glyph.Width * glyph.Height; p++) pixels[p] = (ushort)(white | from[p] << shift);
            Raylib.UpdateTextureRec(_texture, box, pixels);
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    /// <summary>
    /// Draws the glyph of the character at this place of the fonts' list (which the atlas must hold) with its pen at
    /// <paramref name="position"/>, at raylib's font size <paramref name="size"/>: as raylib draws a character from
    /// a font, the space around the glyph included.
    /// </summary>
    public void Draw(int index, Vector2 position, float size, Color tint)
    {
        ref var g = ref _glyphs[index];
        // Nothing to draw (raylib would draw a transparent quad).
        if (g.Box.Width <= 0) return;
        Upload();
        var scale = size / Px;
        var dst = new Rectangle(position.X + g.OffsetX * scale - Padding * scale, position.Y + g.OffsetY * scale - Padding * scale,
            (g.Box.Width + 2.0f * Padding) * scale, (g.Box.Height + 2.0f * Padding) * scale);
        var src = new Rectangle(g.Box.X - Padding, g.Box.Y - Padding, g.Box.Width + 2.0f * Padding, g.Box.Height + 2.0f * Padding);
        Raylib.DrawTexturePro(_texture, src, dst, Vector2.Zero, 0, tint);
    }

    /// <summary>Lets go of the textures in a list of outgrown ones; call between frames.</summary>
    public static void LetGo(List<Texture2D> outgrown)
    {
        foreach (var t in outgrown) Raylib.UnloadTexture(t);
        outgrown.Clear();
    }

    /// <summary>Lets go of pixels never uploaded (any thread, for an atlas never drawn from).</summary>
    public void Free()
    {
        if (_image == null) return;
        NativeMemory.Free(_image);
        _image = null;
    }

    /// <summary>Lets go of its texture; what it outgrew goes with the list it was made with.</summary>
    public void Dispose()
    {
        Free();
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
