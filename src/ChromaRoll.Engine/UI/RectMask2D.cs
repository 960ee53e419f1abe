namespace ChromaRoll.Engine.UI;

/// <summary>
/// Clips drawing and pointer hits of its object and everything below it to the object's rectangle
/// (its screen bounds). Nested masks intersect.
/// </summary>
public sealed class RectMask2D : UIBehaviour
{
}
