namespace ChromaRoll.Engine.UI.Events;

/// <summary>The scroll wheel turned over the object; the delta is in PointerEventData.ScrollDelta.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
