namespace Trelvik.Net.Wire;

/// <summary>The host's judgement of a joiner's hello.</summary>
public static class Handshake
{
    /// <summary>
    /// Why the host refuses <paramref name="hello"/> (null: it may take a seat). A peer of another message form or
    /// another game version is told both versions; a name that cannot be shown is refused with the reason.
    /// </summary>
    public static string? Refusal(Hello hello, string gameVersion, IEnumerable<string> namesTaken)
    {
        if (hello.FormatVersion != MessageCodec.FormatVersion || hello.GameVersion != gameVersion)
            return $"this game is version {PlayerName.Escape(gameVersion)} (message form {MessageCodec.FormatVersion}); " +
                   $"yours is version {PlayerName.Escape(hello.GameVersion)} (message form {hello.FormatVersion})";
        if (PlayerName.Problem(hello.Name) is { } why) return why;
        if (namesTaken.Contains(hello.Name, StringComparer.OrdinalIgnoreCase)) return $"the name \"{PlayerName.Escape(hello.Name)}\" is taken in this game";
        return null;
    }
}
