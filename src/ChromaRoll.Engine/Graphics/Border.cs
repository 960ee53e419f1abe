/*
 * Carries four edge margins as one immutable value.
 */
namespace ChromaRoll.Engine.Graphics;

/// <summary>Nine-slice margins in pixels.</summary>
public readonly record struct Border(float Left, float Bottom, float Right, float Top)
{
    /// <summary>
    /// True for default(Border); one negative margin makes it false.
    /// </summary>
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
