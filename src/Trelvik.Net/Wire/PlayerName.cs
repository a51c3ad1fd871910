namespace Trelvik.Net.Wire;

/// <summary>
/// Players' names as they come from a peer: checked before they are kept (length, only printable characters), and
/// escaped whenever something from the network is printed, so no peer can write control sequences to a terminal.
/// The rules are the game's (<see cref="PersonName"/>), which a replay's names are held to as well.
/// </summary>
public static class PlayerName
{
    /// <summary>The longest name, in characters (text elements).</summary>
    public const int MaxLength = PersonName.MaxLength;

    /// <summary>The longest name in UTF-8 bytes (16 four-byte characters).</summary>
    public const int MaxBytes = PersonName.MaxBytes;

    /// <summary>What is wrong with <paramref name="name"/> as a player's name; null when it may be used.</summary>
    public static string? Problem(string? name) => PersonName.Problem(name);

    /// <summary>
    /// <paramref name="text"/> as it may be printed: every character that is not printable (controls, format
    /// characters such as direction overrides, unassigned and private ones) as <c>\u{XXXX}</c>, a backslash
    /// doubled, at most <paramref name="max"/> characters kept.
    /// </summary>
    public static string Escape(string? text, int max = 80) => PersonName.Escape(text, max);
}
