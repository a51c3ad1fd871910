/*
 * Runs GameFonts on the real font files copied beside the test binaries, with no window open. One
 * shared instance serves the tests of character lists, text widths and line wrapping, while the
 * refusal test loads from a temporary folder whose bold face is a device or a pipe. The wrapping
 * test passes that same instance to TextLayout as its measure, so a change in glyph widths reaches
 * it as well.
 */
using Trelvik.Engine;
using Trelvik.Text;

namespace Trelvik.Tests.Host;

/// <summary>Measuring from the shipped fonts themselves, without a window, so layout agrees with drawing everywhere.</summary>
public sealed class GameFontsTests
{
    /// <summary>
    /// Loaded once for the class; if this load fails, the tests here fail with a type initializer
    /// error.
    /// </summary>
    static readonly GameFonts Fonts = GameFonts.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));

    [Fact]
    public async Task A_font_path_that_is_a_pipe_or_a_device_is_refused_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-fonts-").FullName;
        try
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", GameFonts.RegularFile), Path.Combine(dir, GameFonts.RegularFile));
            // The regular face is a good copy, so the refusal can only be about the bold one.
            // /dev/zero has no end, and a plain read to the end would never return.
            File.CreateSymbolicLink(Path.Combine(dir, GameFonts.BoldFile), "/dev/zero");
            var load = Task.Run(() => GameFonts.Load(dir));
            Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) == load, "the fonts neither loaded nor failed");
            // A task wraps what it throws in an AggregateException, so the real exception is the
            // inner one.
            var e = Assert.IsType<RefusedFileException>(load.Exception?.InnerException);
            Assert.Contains("device", e.Message);

            File.Delete(Path.Combine(dir, GameFonts.BoldFile));
            using (var p = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, GameFonts.BoldFile))) p.WaitForExit();
            load = Task.Run(() => GameFonts.Load(dir));
            Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) == load, "the fonts neither loaded nor failed");
            Assert.Contains("named pipe", Assert.IsType<RefusedFileException>(load.Exception?.InnerException).Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_atlases_hold_every_character_both_faces_hold_and_the_space_in_ascending_order()
    {
        var expected = Fonts.Regular.Codepoints.Intersect(Fonts.Bold.Codepoints).Append(' ').Distinct().Order().ToArray();
        Assert.Equal(expected, Fonts.Codepoints);
        Assert.Equal(Fonts.Regular.Codepoints.Order(), Fonts.Regular.Codepoints);
        foreach (var c in Fonts.Regular.Codepoints) Assert.True(Fonts.Regular.Has(c));
        // The last code point is the highest, so one above it lies past the end of the list, an
        // edge that a search could overrun.
        Assert.False(Fonts.Regular.Has(Fonts.Regular.Codepoints[^1] + 1));
    }

    /// <summary>
    /// In the first case 20 and 40 are common and 32 is slotted in between. The space is added even
    /// where one list or both lack it, and is not doubled where both have it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 40 }, new[] { 20, 30, 40, 50 }, new[] { 20, 32, 40 })]
    [InlineData(new[] { 32, 40 }, new[] { 32, 41 }, new[] { 32 })]
    [InlineData(new[] { 32, 40 }, new[] { 40 }, new[] { 32, 40 })]
    [InlineData(new[] { 1, 2 }, new[] { 2, 3 }, new[] { 2, 32 })]
    [InlineData(new[] { 40, 50 }, new[] { 40, 50 }, new[] { 32, 40, 50 })]
    [InlineData(new int[0], new[] { 5 }, new[] { 32 })]
    public void The_shared_characters_are_merged_in_order_with_the_space_once(int[] a, int[] b, int[] shared)
        => Assert.Equal(shared, GameFonts.Shared(a, b, ' '));

    [Theory]
    [InlineData("中", 40, false, 40)]       // a CJK glyph is one em wide
    [InlineData("中文", 25, true, 50)]
    [InlineData("", 40, false, 0)]
    public void Chinese_is_one_em_a_character(string text, float size, bool bold, float width)
    {
        Assert.Equal(width, Fonts.Measure(text, size, bold), 2);
    }

    [Fact]
    public void Latin_text_is_narrower_bold_is_wider_and_a_missing_character_measures_as_its_stand_in()
    {
        var regular = Fonts.Measure("Settings", 40, false);
        // Eight letters at size 40 would be 320 wide at one em each; between 120 and 240 means 15
        // to 30 a letter.
        Assert.InRange(regular, 40 * 3, 40 * 6);
        Assert.True(Fonts.Measure("Settings", 40, true) > regular);
        // The comparison below means something only while the fonts lack this character; if it is
        // ever added to them, pick another.
        Assert.False(Fonts.Regular.Has('龘'));
        Assert.Equal(Fonts.Measure("?", 40, false), Fonts.Measure("龘", 40, false), 3);
    }

    [Theory]
    [InlineData("aaaa bbbb cccc dddd", "aaaa bbbb cc", 2)]
    [InlineData("aaaa bbbb cccc dddd", "aaaa bbb", 4)]
    [InlineData("中文中文中文", "中文中", 2)]
    [InlineData("中文中文中文", "中文", 3)]
    public void Wrapping_with_the_real_measure_keeps_latin_words_whole_and_breaks_chinese_anywhere(string text, string widest, int lines)
    {
        // The half pixel keeps rounding from breaking a line that just fits. With room for "aaaa
        // bbbb cc" the word cccc does not fit and moves down whole, giving two lines; with room
        // for "aaaa bbb" each word stands alone, giving four.
        var room = Fonts.Measure(widest, 40, false) + 0.5f;
        var layout = TextLayout.Build(text, false, 40, false, Color.White, 1.2f, room, Fonts);
        Assert.Equal(lines, layout.LineWidths.Count);
        Assert.All(layout.LineWidths, w => Assert.True(w <= room, $"a line of {w} in {room}"));
        // Nothing lost or split: the lines put back together (at their spaces) are the text.
        var joined = text.Contains(' ')
            ? string.Join(" ", layout.Pieces.Select(p => p.Text.Trim()))
            : string.Concat(layout.Pieces.Select(p => p.Text));
        Assert.Equal(text, joined);
    }
}
