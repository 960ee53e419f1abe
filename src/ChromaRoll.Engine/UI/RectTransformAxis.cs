/*
 * Selects the axis to resize; values are cast to Vector2 indices, so 0 must stay X and 1 Y.
 */
namespace ChromaRoll.Engine.UI;

public enum RectTransformAxis
{
    Horizontal = 0,
    Vertical = 1,
}
