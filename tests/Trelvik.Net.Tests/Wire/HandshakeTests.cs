/*
 * Checks which greetings Handshake.Refusal turns away and what its reason says, given the game's
 * version and the names already taken.
 */
using Trelvik.Net.Wire;

namespace Trelvik.Net.Tests.Wire;

public class HandshakeTests
{
    /// <summary>
    /// A null refusal means accepted; otherwise the text need only be part of the reason. The rows
    /// spell out "message form 2", so they must change along with FormatVersion. "HOST" against
    /// "host" shows that case does not make a name free.
    /// </summary>
    [Theory]
    [InlineData(MessageCodec.FormatVersion, "1.0", "bob", null)]
    [InlineData(MessageCodec.FormatVersion, "0.9", "bob", "this game is version 1.0 (message form 2); yours is version 0.9 (message form 2)")]
    [InlineData(1, "1.0", "", "this game is version 1.0 (message form 2); yours is version 1.0 (message form 1)")]
    [InlineData(MessageCodec.FormatVersion, "1.0", "bo\u0007b", "cannot be shown")]
    [InlineData(MessageCodec.FormatVersion, "1.0", "HOST", "is taken")]
    public void A_hello_is_refused_with_a_reason_naming_both_versions_when_they_differ(int format, string version, string name, string? refusal)
    {
        var found = Handshake.Refusal(new Hello(format, version, name), "1.0", ["host"]);
        if (refusal is null) Assert.Null(found);
        else Assert.Contains(refusal, found);
    }

    [Fact]
    public void A_version_with_controls_is_escaped_in_the_refusal()
    {
        // Form 1 forces a refusal that quotes the version, whose escape character must come out as
        // readable text.
        var found = Handshake.Refusal(new Hello(1, "9\u001b]0;pwned\u0007", "x"), "1.0", []);
        Assert.NotNull(found);
        Assert.DoesNotContain("\u001b", found, StringComparison.Ordinal);
        Assert.Contains("\\u{001B}", found);
    }
}
