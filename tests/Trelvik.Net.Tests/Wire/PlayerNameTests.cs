/*
 * Checks the two treatments of text from players: PlayerName.Problem judges a name and gives null
 * or a reason, while PlayerName.Escape makes a text printable without refusing it.
 */
using Trelvik.Net.Wire;

namespace Trelvik.Net.Tests.Wire;

public class PlayerNameTests
{
    /// <summary>
    /// The limit is tried from both sides, with names of 16 and 17 characters. Spaces inside a name
    /// pass, a leading one does not.
    /// </summary>
    [Theory]
    [InlineData("alice", null)]
    [InlineData("小明", null)]
    [InlineData("Zoë 2", null)]
    [InlineData("sixteen chars ok", null)]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData(" alice", "space")]
    [InlineData("seventeen chars!!", "longer than 16")]
    [InlineData("a\u001b[31mred", "cannot be shown (U+001B)")]
    [InlineData("evil\u202Eexe", "cannot be shown (U+202E)")]
    [InlineData("tab\there", "cannot be shown (U+0009)")]
    [InlineData("line\u2028break", "cannot be shown (U+2028)")]
    [InlineData("nbsp\u00A0x", "cannot be shown (U+00A0)")]
    public void Names_are_checked_for_length_and_printable_characters(string name, string? problem)
    {
        var found = PlayerName.Problem(name);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\u001b[2Jb", "a\\u{001B}[2Jb")]
    [InlineData("x\u202Ey", "x\\u{202E}y")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("new\nline", "new\\u{000A}line")]
    public void What_is_printed_holds_no_character_a_terminal_would_act_on(string text, string shown)
    {
        Assert.Equal(shown, PlayerName.Escape(text));
    }

    [Fact]
    public void A_long_text_is_cut_when_printed()
    {
        Assert.Equal(new string('a', 80) + "…", PlayerName.Escape(new string('a', 500)));
    }
}
