using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

public class TextLayoutTests
{
    static string[] Lines(string text, int width)
    {
        // The estimate makes every CJK character exactly one font size wide: width counts characters.
        var layout = TextLayout.Build(text, true, 10, false, Color.White, 1, width * 10, EstimatedTextMeasure.Instance);
        return layout.Pieces.GroupBy(p => p.Line).Select(g => string.Concat(g.Select(p => p.Text))).ToArray();
    }

    [Theory]
    [InlineData("一二三四五六", 4, "一二三四|五六")]
    [InlineData("一二三四。五", 4, "一二三|四。五")]       // a full stop never starts a line
    [InlineData("一二三，四五", 3, "一二|三，四|五")]
    [InlineData("一二三《四》", 4, "一二三|《四》")]       // an opening bracket never ends one
    [InlineData("一二《三四》五六", 3, "一二|《三|四》五|六")]
    public void Chinese_lines_break_between_characters_but_keep_punctuation_with_its_word(string text, int width, string expected)
        => Assert.Equal(expected.Split('|'), Lines(text, width));
}
