/*
 * Splits marked-up text into runs that each carry one style. Parse scans the string once,
 * gathering plain characters in a buffer while stacks of colours, sizes and links and a bold
 * counter hold the styles open at that point. A recognised tag first closes the buffered text into
 * a run, then changes those styles. Strip joins the text of the same runs, so it drops exactly the
 * tags that Parse recognises.
 */
using System.Globalization;
using System.Text;

namespace Trelvik.Engine;

/// <summary>Parses the rich-text markup the game's texts use: color, size, b, a href. Unknown tags stay as text.</summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, bool rich = true)
    {
        var runs = new List<TextRun>();
        if (!rich)
        {
            runs.Add(new TextRun(text, null, null, false, null));
            return runs;
        }
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var links = new Stack<string>();
        var sb = new StringBuilder();
        var i = 0;
        void Flush()
        {
            if (sb.Length == 0) return;
            // The innermost open tag wins; null means none is open, and TextLayout then falls back
            // to the text's own size or colour.
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, bold > 0, links.Count > 0 ? links.Peek() : null));
            sb.Clear();
        }
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (TryTag(tag, out var apply))
                    {
                        // Flush must come before apply, or the text ahead of the tag would take
                        // the new style.
                        Flush();
                        apply();
                        i = close + 1;
                        continue;
                    }
                }
            }
            // A '<' that opens no known tag is kept and the scan moves on one character, so in "a
            // < b <b>c</b>" the later <b> still counts.
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;

        bool TryTag(string tag, out Action apply)
        {
            apply = () => { };
            var lower = tag.ToLowerInvariant();
            // Bold is a depth, not a flag: in "<b><b>x</b>y" the y is still bold.
            if (lower == "b") { apply = () => bold++; return true; }
            if (lower == "/b") { apply = () => bold = Math.Max(0, bold - 1); return true; }
            if (lower == "/color") { apply = () => { if (colors.Count > 0) colors.Pop(); }; return true; }
            if (lower == "/size") { apply = () => { if (sizes.Count > 0) sizes.Pop(); }; return true; }
            if (lower == "/a") { apply = () => { if (links.Count > 0) links.Pop(); }; return true; }
            if (lower.StartsWith("color="))
            {
                var v = Unquote(tag[6..]);
                if (Color.TryParseHex(v, out var c) || Named(v, out c)) { apply = () => colors.Push(c); return true; }
                return false;
            }
            if (lower.StartsWith("size="))
            {
                if (float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) { apply = () => sizes.Push(s); return true; }
                return false;
            }
            if (lower.StartsWith("a href="))
            {
                // Cut from tag rather than lower, so the link keeps its letter case.
                var href = Unquote(tag[7..]);
                apply = () => links.Push(href);
                return true;
            }
            return false;
        }
    }

    static string Unquote(string v)
    {
        v = v.Trim();
        // The length check leaves a lone quote character as it is.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    static bool Named(string name, out Color c)
    {
        c = name.ToLowerInvariant() switch
        {
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.Yellow,
            _ => Color.Clear,
        };
        // Clear doubles as the "unknown name" result, so it can't be added as a named colour here.
        return c != Color.Clear;
    }

    /// <summary>The text without markup.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }
}
