using System.Globalization;
using System.Text;

namespace Trelvik.Engine;

/// <summary>
/// The one way a text from outside the game — a file name, a text read from a file players share, a system message
/// that may quote either — is written where a person reads it (a terminal, the log, a line on screen). A line break,
/// an escape sequence or a right-to-left override in such a text could forge a line of output, retitle the terminal
/// or turn a name around; here every character that does not print is written as a visible escape instead
/// (<c>\n</c>, <c>\x1b</c>, <c>\u202e</c>), a backslash as <c>\\</c>, and a long text is cut.
/// </summary>
public static class SafeText
{
    /// <summary>Characters shown of a text before it is cut with "…".</summary>
    public const int DefaultMax = 300;

    /// <summary><paramref name="text"/> as it may be shown: printable characters only, at most <paramref name="max"/> of them.</summary>
    public static string Of(string? text, int max = DefaultMax)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= max && IsPrintable(text) && !text.Contains('\\')) return text;
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        var shown = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (shown >= max)
            {
                sb.Append('…');
                break;
            }
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                var code = char.ConvertToUtf32(c, text[i + 1]);
                if (Prints(code)) sb.Append(c).Append(text[i + 1]);
                else sb.Append(CultureInfo.InvariantCulture, $"\\U{code:x8}");
                i++;
            }
            else if (c == '\\') sb.Append(@"\\");
            else if (!char.IsSurrogate(c) && Prints(c)) sb.Append(c);
            else
                sb.Append(c switch
                {
                    '\n' => @"\n",
                    '\r' => @"\r",
                    '\t' => @"\t",
                    _ when c < 0x100 => string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:x2}"),
                    _ => string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
                });
            shown++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// True when every character of <paramref name="text"/> prints as itself: no control or formatting characters,
    /// no line or paragraph separators, no broken surrogate pairs, no unassigned code points.
    /// </summary>
    public static bool IsPrintable(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (!Prints(char.ConvertToUtf32(c, text[++i]))) return false;
            }
            else if (char.IsSurrogate(c) || !Prints(c)) return false;
        }
        return true;
    }

    static bool Prints(int code) => CharUnicodeInfo.GetUnicodeCategory(code) is not (UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate
        or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse);
}
