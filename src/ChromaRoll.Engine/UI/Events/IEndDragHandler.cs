namespace ChromaRoll.Engine.UI.Events;

/// <summary>The pointer of a drag of this object was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
