namespace ChromaRoll.Engine.UI.Events;

/// <summary>The pointer left the object and its children (a lifted finger leaves too).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
