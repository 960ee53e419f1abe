namespace ChromaRoll.Engine.UI.Events;

/// <summary>A press and release over the same handler, without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
