namespace Trelvik.Engine;

/// <summary>Measures text; the host plugs in its fonts, headless runs use <see cref="EstimatedTextMeasure"/>.</summary>
public interface ITextMeasure
{
    /// <summary>Advance width of a run of text in one style.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}
