namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>
/// Font metrics of the backend that draws text. Widths add up: a text is as wide as the sum of its
/// characters' advances (no kerning), which is what <see cref="TextLayout"/> and the drawers rely on.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at <paramref name="fontSize"/> pixels.</summary>
    float GetAdvance(int codepoint, float fontSize);

    /// <summary>Distance between baselines of two lines at <paramref name="fontSize"/> pixels.</summary>
    float GetLineHeight(float fontSize);
}
