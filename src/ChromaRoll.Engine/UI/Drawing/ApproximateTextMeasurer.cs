namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>
/// Headless metrics: every visible character is 0.55 em wide, a space 0.3 em, a line 1.2 em high.
/// Close enough to a bold sans for layout tests; exact and font-free.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float c_CharWidth = 0.55f;
    public const float c_SpaceWidth = 0.3f;
    public const float c_LineHeight = 1.2f;

    public float GetAdvance(int codepoint, float fontSize)
    {
        if (codepoint == ' ')
        {
            return c_SpaceWidth * fontSize;
        }

        return codepoint < 32 ? 0f : c_CharWidth * fontSize;
    }

    public float GetLineHeight(float fontSize) => c_LineHeight * fontSize;
}
