/*
 * Names three vertical placements, numbered 0 to 2 from top to bottom.
 */
namespace ChromaRoll.Engine.UI.Drawing;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
