/*
 * Keeps one multicast delegate per event kind, so code can subscribe to pointer events without
 * writing a handler class. Each interface method passes its kind to Raise, which invokes that
 * kind's slot. Since the class implements the handler interfaces itself, ExecuteEvents picks an
 * active trigger even for kinds without listeners, so a press or scroll stops here instead of
 * reaching a parent.
 */
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.UI.Events;

/// <summary>
/// Receives every pointer event the event system sends to its object and hands each to the
/// listeners added for its kind, in the order they were added. A disabled trigger forwards nothing.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Indexed by the enum's numeric value, so the values must stay contiguous from 0: nine kinds
    /// give slots 0 to 8.
    /// </summary>
    private readonly Action<PointerEventData>?[] _listeners = new Action<PointerEventData>?[Enum.GetValues<EventTriggerType>().Length];

    public void AddListener(EventTriggerType type, Action<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners[(int)type] += listener;
    }

    /// <summary>
    /// Drops the last matching subscription; an unknown listener changes nothing.
    /// </summary>
    public void RemoveListener(EventTriggerType type, Action<PointerEventData> listener) => _listeners[(int)type] -= listener;

    public void RemoveAllListeners() => Array.Clear(_listeners);

    public virtual void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);

    protected internal override void OnDestroyed() => RemoveAllListeners();

    private void Raise(EventTriggerType type, PointerEventData eventData)
    {
        if (IsActiveAndEnabled)
        {
            // Delegates are immutable, so listeners added or removed during this call count from
            // the next event; one that throws skips those after it.
            _listeners[(int)type]?.Invoke(eventData);
        }
    }
}
