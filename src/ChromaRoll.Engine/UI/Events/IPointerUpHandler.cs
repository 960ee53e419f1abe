namespace ChromaRoll.Engine.UI.Events;

/// <summary>The press this object took has ended (or a drag by another object took it over).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
