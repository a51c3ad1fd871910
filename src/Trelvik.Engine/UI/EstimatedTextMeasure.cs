namespace Trelvik.Engine;

/// <summary>An estimate good enough for headless layout: CJK glyphs are square, Latin ones a little over half as wide.</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public static readonly EstimatedTextMeasure Instance = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var w = 0f;
        foreach (var ch in text)
            w += ch >= 0x2E80 ? fontSize : ch == ' ' ? fontSize * 0.3f : fontSize * 0.56f;
        return bold ? w * 1.05f : w;
    }
}
