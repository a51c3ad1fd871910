using System.Buffers.Binary;

namespace Trelvik.Text;

/// <summary>
/// The few facts of an OpenType font that layout needs, read straight from the file: which characters it maps,
/// each one's advance width, and the vertical extent raylib sizes its glyphs by. Reading them here (not from a
/// rasterised atlas) makes measuring independent of the size a glyph happens to be drawn at.
/// </summary>
public sealed class OpenTypeMetrics
{
    // The characters mapped, ascending, and each one's advance. Plain arrays rather than a dictionary: a start reads
    // two fonts before anything else and a dictionary of these types would be compiled for it then.
    readonly int[] _codepoints;
    readonly float[] _advances;

    OpenTypeMetrics(int[] codepoints, float[] advances, int unitsPerEm, int ascender, int descender)
    {
        _codepoints = codepoints;
        _advances = advances;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender / (float)unitsPerEm;
        Descender = -descender / (float)unitsPerEm;
    }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descender { get; }

    /// <summary>raylib's font size for one em: it sizes glyphs by ascender plus descender.</summary>
    public float RaylibSizePerEm => Ascender + Descender;

    /// <summary>Every character the font maps to a glyph, ascending.</summary>
    public IReadOnlyList<int> Codepoints => _codepoints;

    /// <summary>The same, as they are kept.</summary>
    internal ReadOnlySpan<int> SortedCodepoints => _codepoints;

    public bool Has(int codepoint) => IndexOf(codepoint) >= 0;

    /// <summary>Advance width in ems, or null when the font has no glyph for it.</summary>
    public float? Advance(int codepoint) => IndexOf(codepoint) is var i and >= 0 ? _advances[i] : null;

    int IndexOf(int codepoint) => Find(_codepoints, codepoint);

    /// <summary>Where <paramref name="codepoint"/> stands in an ascending list, or −1.</summary>
    internal static int Find(ReadOnlySpan<int> sorted, int codepoint)
    {
        int lo = 0, hi = sorted.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var c = sorted[mid];
            if (c == codepoint) return mid;
            if (c < codepoint) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    public static OpenTypeMetrics Load(string path) => Parse(Trelvik.Engine.CheckedFile.ReadAllBytes(path, GameFonts.MaxFontBytes));

    /// <summary>Reads a single OpenType or TrueType font (not a collection); throws <see cref="InvalidDataException"/> on a broken file.</summary>
    public static OpenTypeMetrics Parse(ReadOnlySpan<byte> font)
    {
        try
        {
            return ParseChecked(font);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException("The font file is cut short or malformed.", e);
        }
    }

    static OpenTypeMetrics ParseChecked(ReadOnlySpan<byte> f)
    {
        var version = U32(f, 0);
        if (version != 0x00010000 && version != 0x4F54544F) throw new InvalidDataException("Not an OpenType font (a collection must be split first).");
        int numTables = U16(f, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            var tag = U32(f, rec);
            var offset = (int)U32(f, rec + 8);
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("The font lacks one of the head, hhea, hmtx and cmap tables.");
        int upem = U16(f, head + 18);
        if (upem == 0) throw new InvalidDataException("The font's units per em is zero.");
        int ascender = (short)U16(f, hhea + 4);
        int descender = (short)U16(f, hhea + 6);
        int metrics = U16(f, hhea + 34);
        if (metrics == 0) throw new InvalidDataException("The font has no horizontal metrics.");

        var map = new CharacterMap();
        ReadCmap(f, cmap, ref map);
        var codepoints = new int[map.Count];
        var advances = new float[map.Count];
        var kept = 0;
        var ascending = true;
        for (var i = 0; i < map.Count; i++)
        {
            var glyph = map.Glyphs[i];
            if (glyph == 0) continue;
            ascending &= kept == 0 || map.Codepoints[i] > codepoints[kept - 1];
            codepoints[kept] = map.Codepoints[i];
            // Glyphs past the last full metric share its advance.
            advances[kept++] = U16(f, hmtx + Math.Min(glyph, metrics - 1) * 4) / (float)upem;
        }
        Array.Resize(ref codepoints, kept);
        Array.Resize(ref advances, kept);
        // Character maps list their characters in order; one that does not is put in order, a character mapped twice
        // keeping its last glyph.
        if (!ascending)
        {
            var last = new SortedDictionary<int, float>();
            for (var i = 0; i < kept; i++) last[codepoints[i]] = advances[i];
            codepoints = [.. last.Keys];
            advances = [.. last.Values];
        }
        return new OpenTypeMetrics(codepoints, advances, upem, ascender, descender);
    }

    /// <summary>The (character, glyph) pairs of a character map, in the map's order.</summary>
    struct CharacterMap
    {
        public int[] Codepoints;
        public int[] Glyphs;
        public int Count;

        public void Add(int codepoint, int glyph)
        {
            if (Codepoints is null || Count == Codepoints.Length)
            {
                var size = Math.Max(256, Count * 2);
                Array.Resize(ref Codepoints, size);
                Array.Resize(ref Glyphs, size);
            }
            Codepoints[Count] = codepoint;
            Glyphs[Count++] = glyph;
        }
    }

    static void ReadCmap(ReadOnlySpan<byte> f, int cmap, ref CharacterMap list)
    {
        int n = U16(f, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            var sub = cmap + (int)U32(f, rec + 4);
            int format = U16(f, sub);
            // Prefer the full Unicode table (format 12), then the basic-plane one (format 4).
            var rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 2
                : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 1 : 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");
        if (U16(f, best) == 12)
        {
            var groups = (int)U32(f, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + g * 12;
                var start = (int)U32(f, at);
                var end = (int)U32(f, at + 4);
                var glyph = (int)U32(f, at + 8);
                if (end < start || end - start > 0x10FFFF) throw new InvalidDataException("Bad character map group.");
                for (var cp = start; cp <= end; cp++) list.Add(cp, glyph + cp - start);
            }
            return;
        }
        int segX2 = U16(f, best + 6);
        var ends = best + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            var delta = (short)U16(f, deltas + s * 2);
            int rangeOffset = U16(f, ranges + s * 2);
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    var at = ranges + s * 2 + rangeOffset + (cp - start) * 2;
                    glyph = U16(f, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                list.Add(cp, glyph);
            }
        }
    }

    static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));

    static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
