/*
 * Checks how text is broken into lines and measured, using a measurer with simple fixed
 * proportions so that expected widths can be worked out by hand. Lines are ranges into the source
 * text, not strings, so the tests cut them out again to compare them.
 */
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Engine.Tests.UI.Drawing;

// With the approximate measurer at 10 px: a character is 5.5 px wide, a space 3 px, a line 12 px.
public sealed class TextLayoutTests
{
    private readonly ApproximateTextMeasurer _measurer = new();
    private readonly List<TextLine> _lines = new();

    /// <summary>
    /// A line may fill the limit exactly: "aaa bbb" is 33 + 3 = 36 px and stays whole at 36.
    /// Overlong words are cut where the next character no longer fits, three characters (16.5 px)
    /// at a limit of 20. Spaces at a wrap belong to neither line.
    /// </summary>
    [Theory]
    [InlineData("ab\ncd", 0f, false, new[] { "ab", "cd" })]
    [InlineData("ab\r\ncd\n", 0f, false, new[] { "ab", "cd", "" })]
    [InlineData("aaa bbb", 25f, true, new[] { "aaa", "bbb" })]
    [InlineData("aaa bbb", 25f, false, new[] { "aaa bbb" })]
    [InlineData("aaa bbb", 36f, true, new[] { "aaa bbb" })]
    [InlineData("aaaaaaaaaa", 20f, true, new[] { "aaa", "aaa", "aaa", "a" })]
    [InlineData("aa bb cc", 30f, true, new[] { "aa bb", "cc" })]
    [InlineData("a  b", 9f, true, new[] { "a", "b" })]
    [InlineData("aa  bb", 20f, true, new[] { "aa", "bb" })]
    [InlineData("", 10f, true, new[] { "" })]
    public void BreakLines_SplitsAtNewlinesSpacesAndOverlongWords(string text, float maxWidth, bool wrap, string[] expected)
    {
        TextLayout.BreakLines(text, 10f, maxWidth, wrap, _measurer, _lines);

        Assert.Equal(expected, _lines.Select(l => text.Substring(l.Start, l.Length)));
        foreach (var line in _lines)
        {
            Assert.Equal(TextLayout.MeasureWidth(text.AsSpan(line.Start, line.Length), 10f, _measurer), line.Width, 4);
            // A single character may be wider than the limit, because it cannot be split further.
            Assert.True(!wrap || maxWidth <= 0 || line.Width <= maxWidth || line.Length == 1);
        }
    }

    [Fact]
    public void Measure_IsTheWidestLineByAllLines()
    {
        var size = TextLayout.Measure("ab\nabcd", new TextStyle(10) { LineSpacing = 1.5f }, 0f, _measurer);

        Assert.Equal(22f, size.X, 4);
        // The spacing factor scales both lines, not just the gap between them: 2 * 12 * 1.5 = 36.
        Assert.Equal(36f, size.Y, 4);
    }

    [Fact]
    public void SurrogatePair_IsOneCharacter_CyrillicIsOneEach()
    {
        Assert.Equal(11f, TextLayout.MeasureWidth("Ёж", 10f, _measurer), 4);
        // The string holds two UTF-16 units but is measured as one 5.5 px character.
        Assert.Equal(5.5f, TextLayout.MeasureWidth("\U0001F600", 10f, _measurer), 4);
    }
}
