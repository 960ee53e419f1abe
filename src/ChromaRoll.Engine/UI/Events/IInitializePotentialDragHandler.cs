namespace ChromaRoll.Engine.UI.Events;

/// <summary>A press began that may become a drag of this object (before the threshold is passed).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
