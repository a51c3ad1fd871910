using System.Numerics;

namespace Trelvik.Engine;

/// <summary>Rich text broken into lines (line feeds, and wrapping at a width), shared by drawing, measuring and link clicks.</summary>
public sealed class TextLayout
{
    public List<TextPiece> Pieces { get; } = new();
    public List<float> LineWidths { get; } = new();
    public List<float> LineHeights { get; } = new();
    public float Width { get; private set; }
    public float Height { get; private set; }

    public static TextLayout Build(UiText text, float maxWidth)
        => Build(text.Text, text.RichText, text.FontSize, text.Bold, text.Color, text.LineSpacing, maxWidth,
            text.NodeOrNull?.World.TextMeasure ?? EstimatedTextMeasure.Instance);

    public static TextLayout Build(string source, bool rich, float fontSize, bool bold, Color color, float lineSpacing, float maxWidth, ITextMeasure measure)
    {
        var layout = new TextLayout();
        var runs = RichText.Parse(source, rich);
        float x = 0, y = 0, lineHeight = fontSize * lineSpacing;
        var line = 0;
        var lineWidth = 0f;

        void NewLine()
        {
            layout.LineWidths.Add(lineWidth);
            layout.LineHeights.Add(lineHeight);
            layout.Width = MathF.Max(layout.Width, lineWidth);
            y += lineHeight;
            x = 0;
            lineWidth = 0;
            lineHeight = fontSize * lineSpacing;
            line++;
        }

        foreach (var run in runs)
        {
            var size = run.Size ?? fontSize;
            var b = bold || run.Bold;
            // A run's own colour keeps the text's fading (its alpha).
            var c = run.Color is { } rc ? new Color(rc.R, rc.G, rc.B, rc.A * color.A) : color;
            var parts = run.Text.Replace("\r\n", "\n").Split('\n');
            for (var pi = 0; pi < parts.Length; pi++)
            {
                if (pi > 0) NewLine();
                var rest = parts[pi];
                while (rest.Length > 0)
                {
                    lineHeight = MathF.Max(lineHeight, size * lineSpacing);
                    var take = Fit(rest, size, b, maxWidth - x, measure, x == 0);
                    var piece = rest[..take];
                    var w = measure.Measure(piece, size, b);
                    if (piece.Length > 0) layout.Pieces.Add(new TextPiece(piece, x, y, w, size, c, b, run.Link, line));
                    x += w;
                    lineWidth = x;
                    rest = rest[take..];
                    if (rest.Length > 0)
                    {
                        NewLine();
                        rest = rest.TrimStart(' ');
                    }
                }
            }
        }
        layout.LineWidths.Add(lineWidth);
        layout.LineHeights.Add(lineHeight);
        layout.Width = MathF.Max(layout.Width, lineWidth);
        layout.Height = y + lineHeight;
        return layout;
    }

    /// <summary>How many characters of <paramref name="s"/> fit in <paramref name="room"/>, breaking at spaces for Latin text.</summary>
    static int Fit(string s, float size, bool bold, float room, ITextMeasure measure, bool lineStart)
    {
        if (float.IsPositiveInfinity(room) || measure.Measure(s, size, bold) <= room) return s.Length;
        var fit = 0;
        var w = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var cw = measure.Measure(s.AsSpan(i, 1), size, bold);
            if (w + cw > room) break;
            w += cw;
            fit = i + 1;
        }
        if (fit < s.Length && fit > 0 && s[fit] != ' ' && s[fit] < 0x2E80)
        {
            // Prefer to break after the last space inside the fitting part (Latin words stay whole).
            var space = s.LastIndexOf(' ', fit - 1);
            if (space > 0) fit = space + 1;
        }
        // Chinese line breaking: closing punctuation never starts a line and an opening bracket never ends one; the
        // character before it moves down with it.
        if (fit > 1 && fit < s.Length && (NoLineStart(s[fit]) || NoLineEnd(s[fit - 1]))) fit--;
        if (fit > 1 && fit < s.Length && NoLineEnd(s[fit - 1])) fit--;
        // Nothing fits: at a line start take one character anyway, elsewhere move to the next line (0).
        if (fit == 0 && lineStart) fit = 1;
        return fit;
    }

    static bool NoLineStart(char c) => "。，、；：？！）》】”’…·,.;:!?)".IndexOf(c) >= 0;

    static bool NoLineEnd(char c) => "（《【“‘(".IndexOf(c) >= 0;

    /// <summary>The top-left corner of line <paramref name="line"/> inside a rectangle, for the alignment.</summary>
    public Vector2 LineOrigin(int line, TextAlign align, Vector2 rectSize)
    {
        var lw = LineWidths[line];
        var x = align switch
        {
            TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => (rectSize.X - lw) / 2,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => rectSize.X - lw,
            _ => 0,
        };
        var y = align switch
        {
            TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => (rectSize.Y - Height) / 2,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => rectSize.Y - Height,
            _ => 0,
        };
        return new Vector2(x, y);
    }
}
