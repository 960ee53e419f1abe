namespace ChromaRoll.Engine.UI;

/// <summary>
/// Lets pointers hit the graphics of the canvas on its object (with its nested canvases that do not
/// sort on their own). A canvas without an enabled raycaster is seen but never hit.
/// </summary>
public sealed class GraphicRaycaster : UIBehaviour
{
}
