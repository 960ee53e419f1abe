namespace ChromaRoll.Engine.UI.Events;

/// <summary>A press began over the object; the first such handler up the hierarchy takes it.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
