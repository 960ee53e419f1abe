using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Events;
using R3;

namespace ChromaRoll.Input;

/// <summary>
/// The pointer events of its object (down, up, begin drag, drag, end drag) as streams. The event
/// data is the event system's reused instance: read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventsTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly Subject<PointerEventData> _pointerDown = new();
    private readonly Subject<PointerEventData> _pointerUp = new();
    private readonly Subject<PointerEventData> _beginDrag = new();
    private readonly Subject<PointerEventData> _drag = new();
    private readonly Subject<PointerEventData> _endDrag = new();

    public Observable<PointerEventData> PointerDown => _pointerDown;

    public Observable<PointerEventData> PointerUp => _pointerUp;

    public Observable<PointerEventData> BeginDrag => _beginDrag;

    public Observable<PointerEventData> Drag => _drag;

    public Observable<PointerEventData> EndDrag => _endDrag;

    /// <summary>The trigger on <paramref name="sceneObject"/>, added when it has none.</summary>
    public static PointerEventsTrigger Of(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponent<PointerEventsTrigger>() ?? sceneObject.AddComponent<PointerEventsTrigger>();
    }

    public void OnPointerDown(PointerEventData eventData) => _pointerDown.OnNext(eventData);

    public void OnPointerUp(PointerEventData eventData) => _pointerUp.OnNext(eventData);

    public void OnBeginDrag(PointerEventData eventData) => _beginDrag.OnNext(eventData);

    public void OnDrag(PointerEventData eventData) => _drag.OnNext(eventData);

    public void OnEndDrag(PointerEventData eventData) => _endDrag.OnNext(eventData);

    protected override void OnDestroyed()
    {
        _pointerDown.Dispose(true);
        _pointerUp.Dispose(true);
        _beginDrag.Dispose(true);
        _drag.Dispose(true);
        _endDrag.Dispose(true);
    }
}
