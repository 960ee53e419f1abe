using System.Numerics;
using System.Text;

namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>
/// Line breaking shared by the UI (to measure) and the drawers (to draw), so both agree on every
/// line. Lines break at '\n'; with wrapping also at the last space that fits, or inside a word
/// that is wider than a whole line. Spaces at a wrap point belong to neither line.
/// </summary>
public static class TextLayout
{
    private static readonly List<TextLine> s_scratch = new();

    /// <summary>Fills <paramref name="lines"/> (cleared first). <paramref name="maxWidth"/> of 0 or less never wraps.</summary>
    public static void BreakLines(string text, float fontSize, float maxWidth, bool wrap, ITextMeasurer measurer, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        bool wraps = wrap && maxWidth > 0f;
        int paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            int end = text.IndexOf('\n', paragraphStart);
            if (end < 0)
            {
                end = text.Length;
            }

            int contentEnd = end > paragraphStart && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, paragraphStart, contentEnd, fontSize, wraps ? maxWidth : float.PositiveInfinity, measurer, lines);
            paragraphStart = end + 1;
        }
    }

    /// <summary>Width of a run of text: the sum of its characters' advances.</summary>
    public static float MeasureWidth(ReadOnlySpan<char> text, float fontSize, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        float width = 0f;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            width += measurer.GetAdvance(rune.Value, fontSize);
            i += Math.Max(1, used);
        }

        return width;
    }

    /// <summary>Size of the laid-out text: its widest line and all its lines' height. Main thread only.</summary>
    public static Vector2 Measure(string text, in TextStyle style, float maxWidth, ITextMeasurer measurer)
    {
        BreakLines(text, style.FontSize, maxWidth, style.Wrap, measurer, s_scratch);
        float width = 0f;
        foreach (var line in s_scratch)
        {
            width = Math.Max(width, line.Width);
        }

        return new Vector2(width, s_scratch.Count * LineHeight(style, measurer));
    }

    public static float LineHeight(in TextStyle style, ITextMeasurer measurer) =>
        measurer.GetLineHeight(style.FontSize) * style.EffectiveLineSpacing;

    private static void BreakParagraph(string text, int start, int end, float fontSize, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        int lineStart = start;
        float width = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used);
            used = Math.Max(1, used);
            float advance = measurer.GetAdvance(rune.Value, fontSize);
            if (width + advance > maxWidth && i > lineStart)
            {
                if (rune.Value == ' ')
                {
                    AddTrimmed(text, lineStart, i - lineStart, width, fontSize, measurer, lines);
                    i += used;
                    lineStart = i;
                    width = 0f;
                    lastSpace = -1;
                    continue;
                }

                if (lastSpace >= lineStart)
                {
                    AddTrimmed(text, lineStart, lastSpace - lineStart, widthBeforeSpace, fontSize, measurer, lines);
                    lineStart = lastSpace + 1;
                    width = MeasureWidth(text.AsSpan(lineStart, i - lineStart), fontSize, measurer);
                    lastSpace = -1;
                    continue;
                }

                lines.Add(new TextLine(lineStart, i - lineStart, width));
                lineStart = i;
                width = 0f;
                continue;
            }

            if (rune.Value == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = width;
            }

            width += advance;
            i += used;
        }

        lines.Add(new TextLine(lineStart, end - lineStart, width));
    }

    // A line ended by wrapping drops the spaces before the break.
    private static void AddTrimmed(string text, int start, int length, float width, float fontSize, ITextMeasurer measurer, List<TextLine> lines)
    {
        while (length > 0 && text[start + length - 1] == ' ')
        {
            width -= measurer.GetAdvance(' ', fontSize);
            length--;
        }

        lines.Add(new TextLine(start, length, Math.Max(0f, width)));
    }
}
