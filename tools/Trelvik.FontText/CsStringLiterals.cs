/*
 * Collects the distinct characters of C# literals in one left-to-right pass, without building a
 * syntax tree. Code walks source text and hands over to Char or String at a literal; String calls
 * Code back for an interpolation hole, so nesting is followed by recursion. The scanning methods
 * take an index and return the one after what they consumed, and the caller must resume there.
 * They share a single output set, which holds code points as integers.
 */
using System.Globalization;

namespace Trelvik.FontText;

/// <summary>
/// The characters inside the string and character literals of C# source: the texts the game can show. The font
/// test reads them, and tools/make_fonts.py asks for them through this program. Comments are skipped; interpolation
/// holes are read as code, so literals nested in them count too.
/// </summary>
public static class CsStringLiterals
{
    public static HashSet<int> Characters(string source)
    {
        var set = new HashSet<int>();
        Code(source, 0, set, stopAtBrace: false);
        return set;
    }

    /// <summary>
    /// Returns the index after the closing brace of a hole when stopAtBrace is true, otherwise the
    /// end of the text.
    /// </summary>
    static int Code(string s, int i, HashSet<int> output, bool stopAtBrace)
    {
        var depth = 0;
        var n = s.Length;
        while (i < n)
        {
            var c = s[i];
            // Comments are tested before quotes, so an apostrophe or quote inside one can't open a
            // literal.
            if (At(s, i, "//"))
            {
                var j = s.IndexOf('\n', i);
                i = j < 0 ? n : j + 1;
            }
            else if (At(s, i, "/*"))
            {
                var j = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = j < 0 ? n : j + 2;
            }
            else if (c == '\'') i = Char(s, i + 1, output);
            else if (c is '$' or '@' or '"')
            {
                var j = i;
                var dollars = 0;
                var verbatim = false;
                // The prefix is read in either order, so `$@"` and `@$"` give the same result, and
                // the dollars are counted for raw strings.
                while (j < n && s[j] is '$' or '@')
                {
                    if (s[j] == '$') dollars++;
                    else verbatim = true;
                    j++;
                }
                if (j < n && s[j] == '"') i = String(s, j, dollars, verbatim, output);
                else i = j > i ? j : i + 1;
            }
            else if (c == '{')
            {
                depth++;
                i++;
            }
            else if (c == '}')
            {
                // Only a brace at depth 0 closes the hole: in `{new[] { 1 }.Length}` the inner
                // pair takes depth to 1 and back, and the last brace returns.
                if (stopAtBrace && depth == 0) return i + 1;
                depth--;
                i++;
            }
            else i++;
        }
        return n;
    }

    /// <summary>
    /// Near the end of the text the compared piece is shorter than what, so the result is false and
    /// callers need no length check.
    /// </summary>
    static bool At(string s, int i, string what) => string.CompareOrdinal(s, i, what, 0, what.Length) == 0;

    static int Char(string s, int i, HashSet<int> output)
    {
        // Reading the escape first keeps the quote in `'\''` from being taken for the closing one.
        if (i < s.Length && s[i] == '\\')
        {
            var (ch, next) = Escape(s, i);
            output.Add(ch);
            i = next;
        }
        else if (i < s.Length)
        {
            output.Add(s[i]);
            i++;
        }
        var j = s.IndexOf('\'', i);
        return j < 0 ? s.Length : j + 1;
    }

    /// <summary>
    /// Expects the backslash at i. An escape outside the list stands for its own second character,
    /// which covers `\\`, `\"` and `\'`.
    /// </summary>
    static (int Char, int Next) Escape(string s, int i)
    {
        var e = i + 1 < s.Length ? s[i + 1] : '\0';
        switch (e)
        {
            case 'n': return ('\n', i + 2);
            case 't': return ('\t', i + 2);
            case 'r': return ('\r', i + 2);
            case '0': return ('\0', i + 2);
            case 'a': return ('\a', i + 2);
            case 'b': return ('\b', i + 2);
            case 'f': return ('\f', i + 2);
            case 'v': return ('\v', i + 2);
            case 'e': return ('\x1b', i + 2);
            case 'u': return (int.Parse(s.AsSpan(i + 2, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture), i + 6);
            case 'U': return (int.Parse(s.AsSpan(i + 2, 8), NumberStyles.HexNumber, CultureInfo.InvariantCulture), i + 10);
            case 'x':
            {
                // `\x` takes one to four hex digits: `\x41G` stops at G and gives 65, with next at
                // i + 4.
                var j = i + 2;
                while (j < s.Length && j < i + 6 && Uri.IsHexDigit(s[j])) j++;
                return (int.Parse(s.AsSpan(i + 2, j - i - 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture), j);
            }
            default: return (e, i + 2);
        }
    }

    /// <summary>
    /// Expects i at the first quote, after the prefix.
    /// </summary>
    static int String(string s, int i, int dollars, bool verbatim, HashSet<int> output)
    {
        var n = s.Length;
        var quotes = 0;
        while (i + quotes < n && s[i + quotes] == '"') quotes++;
        if (quotes >= 3)
        {
            // Raw string: ends at the same run of quotes; holes open with as many braces as there are dollars.
            var close = new string('"', quotes);
            var open = new string('{', Math.Max(dollars, 1));
            i += quotes;
            while (i < n)
            {
                if (At(s, i, close)) return i + quotes;
                // In a longer run of braces the innermost ones open the hole: with two dollars,
                // `{{{x` adds the first brace as text, and the hole opens one step later.
                if (dollars > 0 && At(s, i, open) && !(i + dollars < n && s[i + dollars] == '{'))
                {
                    i = Code(s, i + dollars, output, stopAtBrace: true);
                    continue;
                }
                i = AddChar(s, i, output);
            }
            return n;
        }
        // Two quotes and no third are an empty string.
        if (quotes == 2 && !verbatim) return i + 2;
        i++;
        while (i < n)
        {
            var c = s[i];
            if (c == '"')
            {
                // A doubled quote in a verbatim string is one quote of text, so it must be checked
                // before the string is ended.
                if (verbatim && i + 1 < n && s[i + 1] == '"')
                {
                    output.Add('"');
                    i += 2;
                    continue;
                }
                return i + 1;
            }
            if (!verbatim && c == '\\')
            {
                var (ch, next) = Escape(s, i);
                output.Add(ch);
                i = next;
                continue;
            }
            if (dollars > 0 && c == '{')
            {
                // Doubled braces are text and count once; testing them first keeps `{{` from
                // opening a hole.
                if (i + 1 < n && s[i + 1] == '{')
                {
                    output.Add('{');
                    i += 2;
                    continue;
                }
                i = Code(s, i + 1, output, stopAtBrace: true);
                continue;
            }
            if (dollars > 0 && c == '}' && i + 1 < n && s[i + 1] == '}')
            {
                output.Add('}');
                i += 2;
                continue;
            }
            i = AddChar(s, i, output);
        }
        return n;
    }

    /// <summary>Adds the character at i (a surrogate pair as one) and returns the index after it.</summary>
    static int AddChar(string s, int i, HashSet<int> output)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            output.Add(char.ConvertToUtf32(s[i], s[i + 1]));
            return i + 2;
        }
        output.Add(s[i]);
        return i + 1;
    }
}
