namespace ChromaRoll.Engine.UI.Layout;

/// <summary>A layout controller that places and sizes its children.</summary>
public interface ILayoutGroup : ILayoutController
{
}
