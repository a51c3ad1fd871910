/*
 * Holds the shipped fonts to the texts in the source. The characters of the string literals under
 * src are compared with charset.txt, and charset.txt is compared with the glyphs of both faces, so
 * the two checks together show that the faces can draw the texts. The last test covers the scanner
 * the first check rests on, since a literal it overlooked would let a missing glyph through.
 */
using System.Globalization;
using System.Text;
using Trelvik.FontText;
using Trelvik.Text;

namespace Trelvik.Tests.Host;

/// <summary>Every character a text of the game uses is in the shipped fonts (the fonts are cut down to the game's texts).</summary>
public sealed class FontCoverageTests
{
    static string RepositoryRoot() => SourceTree.Root ?? throw new DirectoryNotFoundException("The tests run outside the source tree.");

    /// <summary>
    /// Lines that do not start with U+ are skipped, and the rest of a line that does must be a bare
    /// hexadecimal number, or the parse throws and the test fails.
    /// </summary>
    static HashSet<int> Charset(string root)
    {
        var set = new HashSet<int>();
        foreach (var line in File.ReadLines(Path.Combine(root, "assets", "fonts", "charset.txt")))
            if (line.StartsWith("U+", StringComparison.Ordinal))
                set.Add(int.Parse(line.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        return set;
    }

    /// <summary>Controls and zero-width marks are laid out, never drawn.</summary>
    static bool Drawn(int c) => c >= 0x20 && c != 0x7F && c != 0x200B && c != 0xFEFF;

    [Fact]
    public void Every_character_in_the_texts_of_the_game_is_in_the_font()
    {
        var root = RepositoryRoot();
        var charset = Charset(root);
        // Sorted so that the report is in code point order. Add throws on a repeated key, so the
        // scan must yield a character once, with one file.
        var missing = new SortedDictionary<int, string>();
        foreach (var (c, file) in SourceTexts.Characters(Path.Combine(root, "src")))
            if (Drawn(c) && !charset.Contains(c)) missing.Add(c, Path.Combine("src", file));
        var report = new StringBuilder();
        foreach (var (c, file) in missing) report.Append(CultureInfo.InvariantCulture, $"'{char.ConvertFromUtf32(c)}' U+{c:X4} ({file}) ");
        Assert.True(missing.Count == 0,
            $"The shipped fonts lack {missing.Count} character(s) the game's texts use: {report}. Run /usr/bin/python3 tools/make_fonts.py and commit assets/fonts.");
    }

    [Fact]
    public void The_charset_file_tells_the_truth_about_both_fonts()
    {
        var root = RepositoryRoot();
        var fonts = GameFonts.Load(Path.Combine(root, "assets", "fonts"));
        var charset = Charset(root);
        // These two keep an empty or misread list from passing, as the loop below would then check
        // nothing.
        Assert.Contains('中', charset);
        Assert.Contains('A', charset);
        foreach (var c in charset)
        {
            // The space may be listed without a glyph in either face.
            if (c == ' ') continue;
            Assert.True(fonts.Regular.Has(c), $"U+{c:X4} is listed but the regular face lacks it");
            Assert.True(fonts.Bold.Has(c), $"U+{c:X4} is listed but the bold face lacks it");
        }
    }

    /// <summary>
    /// Text is taken from literals nested in an interpolation hole, but not the code around them.
    /// The raw string case expects its newline and indentation to count as characters too, though
    /// C# would trim them.
    /// </summary>
    [Theory]
    [InlineData("var a = \"中文\";", "中文")]
    [InlineData("// 注释 \"不算\"\nvar a = \"算\";", "算")]
    [InlineData("/* \"块\" */ x = '字';", "字")]
    [InlineData("x = @\"逐\"\"字\";", "逐\"字")]
    [InlineData("x = $\"前{(a ? \"真\" : \"假\")}后\";", "前真假后")]
    [InlineData("x = $\"{{括}}\";", "{括}")]
    [InlineData("x = \"\\u4E2D\\\"\";", "中\"")]
    [InlineData("x = \"\"\"\n  原\"始\n  \"\"\";", "\n 原\"始")]
    [InlineData("x = $$\"\"\"{外}{{y ? \"内\" : \"\"}}\"\"\";", "{外}内")]
    [InlineData("x = \"😀\";", "😀")]
    [InlineData("var @class = 1; // 无", "")]
    public void String_literals_are_found_and_nothing_else(string source, string expected)
    {
        var expectedSet = new HashSet<int>();
        // A character outside the basic plane takes two chars, so 😀 must step by two and count as
        // one code point.
        for (var i = 0; i < expected.Length; i += char.IsSurrogatePair(expected, i) ? 2 : 1)
            expectedSet.Add(char.ConvertToUtf32(expected, i));
        var found = CsStringLiterals.Characters(source);
        Assert.True(expectedSet.SetEquals(found), $"found [{string.Join(" ", found.Select(c => $"U+{c:X4}"))}]");
    }
}
