/*
 * Records the pointer events an object receives, so that tests can check their order and contents.
 * The interface methods all go through Add, which appends to three lists in step, so one index
 * means the same event in each as long as Log isn't replaced or shared.
 */
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Events;

namespace ChromaRoll.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a log, as "name:event".</summary>
internal sealed class RecordingHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Settable so that several handlers can write into one list, which shows the order of events
    /// across objects.
    /// </summary>
    public List<string> Log { get; set; } = new();

    public List<PointerEventData> Data { get; } = new();

    public List<System.Numerics.Vector2> Deltas { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Add("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Add("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Add("click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Add("begin", eventData);

    public void OnDrag(PointerEventData eventData) => Add("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Add("end", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Add("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Add("exit", eventData);

    private void Add(string kind, PointerEventData eventData)
    {
        Log.Add($"{Name}:{kind}");
        Data.Add(eventData);
        // Stores the delta as it is during the call, so later changes to the event data can't
        // alter it.
        Deltas.Add(eventData.Delta);
    }
}
