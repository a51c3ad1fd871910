using System.Text;
using Trelvik.Engine;

namespace Trelvik.Text;

/// <summary>
/// The shipped fonts (regular and bold) and their metrics. Measuring needs no window, so layout in headless tests
/// and in the window agree to the pixel with what is drawn.
/// </summary>
public sealed class GameFonts : ITextMeasure
{
    public const string RegularFile = "NotoSansSC-Trelvik-Regular.otf";
    public const string BoldFile = "NotoSansSC-Trelvik-Bold.otf";

    GameFonts(string folder, byte[] regular, byte[] bold)
    {
        Folder = folder;
        RegularData = regular;
        BoldData = bold;
        Regular = OpenTypeMetrics.Parse(regular);
        Bold = OpenTypeMetrics.Parse(bold);
        Codepoints = Shared(Regular.SortedCodepoints, Bold.SortedCodepoints, ' ');
        _fallbackRegular = Regular.Advance('?') ?? 0.5f;
        _fallbackBold = Bold.Advance('?') ?? 0.5f;
        _regularAt = new float[Codepoints.Length];
        _boldAt = new float[Codepoints.Length];
        for (var i = 0; i < Codepoints.Length; i++)
        {
            _regularAt[i] = AdvanceEm(Codepoints[i], false);
            _boldAt[i] = AdvanceEm(Codepoints[i], true);
        }
    }

    /// <summary>The characters in both ascending lists, and <paramref name="always"/>, ascending.</summary>
    internal static int[] Shared(ReadOnlySpan<int> a, ReadOnlySpan<int> b, int always)
    {
        var both = new int[Math.Min(a.Length, b.Length) + 1];
        int n = 0, i = 0, j = 0;
        var placed = false;
        while (i < a.Length && j < b.Length)
        {
            if (a[i] < b[j]) i++;
            else if (a[i] > b[j]) j++;
            else
            {
                var c = a[i];
                if (!placed && always <= c)
                {
                    placed = true;
                    if (always != c) both[n++] = always;
                }
                both[n++] = c;
                i++;
                j++;
            }
        }
        if (!placed) both[n++] = always;
        Array.Resize(ref both, n);
        return both;
    }

    readonly float _fallbackRegular;
    readonly float _fallbackBold;
    // The advance of each of Codepoints, by its place there: a drawn character is looked up once.
    readonly float[] _regularAt;
    readonly float[] _boldAt;

    public string Folder { get; }
    public byte[] RegularData { get; }
    public byte[] BoldData { get; }
    public OpenTypeMetrics Regular { get; }
    public OpenTypeMetrics Bold { get; }

    /// <summary>Every character both faces hold, ascending: what each glyph atlas is made of.</summary>
    public int[] Codepoints { get; }

    public OpenTypeMetrics Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The character's place in <see cref="Codepoints"/>, or a negative number when an atlas cannot hold it.</summary>
    public int IndexOf(int codepoint) => OpenTypeMetrics.Find(Codepoints, codepoint);

    /// <summary><see cref="AdvanceEm"/> of the character at <paramref name="index"/> in <see cref="Codepoints"/>.</summary>
    public float AdvanceAt(int index, bool bold) => (bold ? _boldAt : _regularAt)[index];

    /// <summary>The folder the fonts ship in, beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>The longest font file read: the shipped subsets are under 200 KB, a whole CJK face some 20 MB.</summary>
    public const long MaxFontBytes = 64 << 20;

    /// <summary>
    /// Loads both faces from a folder; throws <see cref="FileNotFoundException"/>, <see cref="InvalidDataException"/>,
    /// or a <see cref="RefusedFileException"/> for a path that is no regular file or too long.
    /// </summary>
    public static GameFonts Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        return new GameFonts(folder, Read(Path.Combine(folder, RegularFile)), Read(Path.Combine(folder, BoldFile)));
    }

    static byte[] Read(string path)
    {
        try
        {
            return CheckedFile.ReadAllBytes(path, MaxFontBytes);
        }
        catch (FileNotFoundException)
        {
            throw new FileNotFoundException($"The font {path} is missing.", path);
        }
    }

    /// <summary>Advance of one character in ems; a character the font lacks is drawn as '?' and measured so.</summary>
    public float AdvanceEm(int codepoint, bool bold)
    {
        var face = bold ? Bold : Regular;
        return face.Advance(codepoint) ?? (codepoint == '\t' ? 4 * (face.Advance(' ') ?? 0.25f) : bold ? _fallbackBold : _fallbackRegular);
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var em = 0f;
        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done) used = 1;
            i += used;
            em += AdvanceEm(rune.Value, bold);
        }
        return em * fontSize;
    }
}
