namespace ChromaRoll.Engine.UI.Events;

/// <summary>The pressed pointer moved past the drag threshold; sent once per drag.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
