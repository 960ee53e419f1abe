namespace ChromaRoll.Engine.UI.Layout;

/// <summary>A layout controller that sizes its own rectangle; it runs before the object's other controllers.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
