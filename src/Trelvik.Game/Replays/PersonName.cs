using System.Globalization;
using System.Text;

namespace Trelvik.Game.Replays;

/// <summary>
/// The names people play under, as they come from a peer or a shared replay: checked before they are kept (length,
/// only printable characters), and escaped whenever one is printed, so no peer and no file can write control
/// sequences to a terminal or forge a line.
/// </summary>
public static class PersonName
{
    /// <summary>The longest name, in characters (text elements).</summary>
    public const int MaxLength = 16;

    /// <summary>The longest name in UTF-8 bytes (16 four-byte characters).</summary>
    public const int MaxBytes = 64;

    /// <summary>What is wrong with <paramref name="name"/> as a player's name; null when it may be used.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the name is empty";
        if (name.Trim() != name) return $"the name \"{Escape(name)}\" begins or ends with a space";
        if (Encoding.UTF8.GetByteCount(name) > MaxBytes || new StringInfo(name).LengthInTextElements > MaxLength)
            return $"the name \"{Escape(name)}\" is longer than {MaxLength} characters";
        foreach (var r in name.EnumerateRunes())
            if (!IsPrintable(r)) return $"the name \"{Escape(name)}\" holds a character that cannot be shown (U+{r.Value:X4})";
        return null;
    }

    /// <summary>
    /// <paramref name="text"/> as it may be printed: every character that is not printable (controls, format
    /// characters such as direction overrides, unassigned and private ones) as <c>\u{XXXX}</c>, a backslash
    /// doubled, at most <paramref name="max"/> characters kept.
    /// </summary>
    public static string Escape(string? text, int max = 80)
    {
        if (text is null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        var kept = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (kept++ == max)
            {
                sb.Append('…');
                break;
            }
            if (r.Value == '\\') sb.Append(@"\\");
            else if (IsPrintable(r)) sb.Append(r.ToString());
            else sb.Append(CultureInfo.InvariantCulture, $"\\u{{{r.Value:X4}}}");
        }
        return sb.ToString();
    }

    static bool IsPrintable(Rune r) => Rune.GetUnicodeCategory(r) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse
            or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        UnicodeCategory.SpaceSeparator => r.Value == ' ',
        _ => true,
    };
}
