namespace Trelvik.Engine.Tests;

/// <summary>Texts from outside as the game writes them: nothing that would not print reaches a terminal or the log.</summary>
public class SafeTextTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { "seed-4.trelvik-replay", "seed-4.trelvik-replay" },
        { "战场 录像.trelvik-replay", "战场 录像.trelvik-replay" },
        { "a\nb\r\tc", @"a\nb\r\tc" },
        { "\u001b]0;owned\u0007", @"\x1b]0;owned\x07" },
        { "\u009b2J", @"\x9b2J" },
        { "evil\u202ecod.exe", @"evil\u202ecod.exe" },
        { "zero\u200bwidth", @"zero\u200bwidth" },
        { "line\u2028sep", @"line\u2028sep" },
        { "emoji \U0001F600", "emoji \U0001F600" },
        { @"back\slash", @"back\\slash" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_character_that_would_not_print_is_written_as_a_visible_escape(string text, string shown)
    {
        Assert.Equal(shown, SafeText.Of(text));
        Assert.True(SafeText.IsPrintable(shown));
        Assert.Equal(text == shown || text.Contains('\\'), SafeText.IsPrintable(text));
    }

    [Fact]
    public void A_broken_surrogate_pair_is_escaped()
    {
        // Built here: a lone surrogate does not survive the test runner's handing of theory data.
        var broken = "broken" + (char)0xD800 + "pair";
        Assert.False(SafeText.IsPrintable(broken));
        Assert.Equal(@"broken\ud800pair", SafeText.Of(broken));
    }

    [Fact]
    public void A_long_text_is_cut_and_says_so()
    {
        Assert.Equal(new string('x', 10) + "…", SafeText.Of(new string('x', 50), 10));
        Assert.Equal(@"\n\n…", SafeText.Of(new string('\n', 50), 2));
    }
}
