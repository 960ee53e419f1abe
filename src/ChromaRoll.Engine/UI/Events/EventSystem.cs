using System.Numerics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.UI.Events;

/// <summary>
/// Turns raw pointer events into UI events, in the input phase: each event is raycast against the
/// canvases top-first and delivered to the topmost hit graphic's handlers (enter, exit, down, up,
/// click, potential drag, begin drag, drag, end drag, scroll).
/// </summary>
/// <remarks>
/// A press goes to the first down handler up from the hit object (or the first click handler when
/// there is none). Moving the pressed pointer <see cref="PixelDragThreshold"/> pixels from where it
/// went down begins a drag of the first drag handler up from the hit object; from then on the press
/// is no longer a click, and a press held by another object is released to it. Releasing over the
/// same click handler that took the press, without a drag, is a click. Pointer
/// <see cref="HoverPointerId"/> (the mouse) keeps hovering after release; other pointers leave.
/// </remarks>
public sealed class EventSystem
{
    private const double c_MultiClickTime = 0.3;

    private readonly UISystem _ui;
    private readonly List<PointerInput> _inputs = new();
    private readonly List<PointerEventData> _pointers = new();
    private int _pixelDragThreshold = 10;

    internal EventSystem(UISystem ui) => _ui = ui;

    /// <summary>Where raw pointer events come from; null takes none.</summary>
    public IPointerSource? PointerSource { get; set; }

    /// <summary>When false, raw events are read and dropped.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How far, in screen pixels, a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold
    {
        get => _pixelDragThreshold;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _pixelDragThreshold = value;
        }
    }

    /// <summary>The pointer that keeps hovering after it is released (the mouse).</summary>
    public int HoverPointerId { get; set; }

    /// <summary>The reused data of a pointer seen before, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].PointerId == pointerId)
            {
                return _pointers[i];
            }
        }

        return null;
    }

    /// <summary>Whether the pointer is over a UI graphic that takes pointers.</summary>
    public bool IsPointerOverUI(int pointerId) => GetPointerData(pointerId)?.PointerEnter is { IsDestroyed: false };

    /// <summary>Reads the pointer source and handles its events. Called by the UI system in the input phase.</summary>
    internal void Process()
    {
        if (PointerSource == null)
        {
            return;
        }

        _inputs.Clear();
        PointerSource.CollectPointerEvents(_inputs);
        if (_inputs.Count == 0 || !Enabled)
        {
            _inputs.Clear();
            return;
        }

        _ui.RebuildRenderOrder();
        for (int i = 0; i < _inputs.Count; i++)
        {
            Handle(_inputs[i]);
        }

        _inputs.Clear();
    }

    /// <summary>Handles one raw event now, as if it came from the pointer source.</summary>
    public void Handle(in PointerInput input)
    {
        var data = GetOrCreate(input.PointerId);
        data.Reset();
        var previous = data.Position;
        data.Delta = data.Seen ? input.Position - previous : Vector2.Zero;
        data.Seen = true;
        data.Position = input.Position;
        var hit = _ui.Raycast(input.Position);
        data.PointerCurrentRaycast = hit;
        var over = hit.SceneObject;
        switch (input.Kind)
        {
            case PointerInputKind.Down:
                UpdateHover(data, over);
                if (!data.IsPointerDown)
                {
                    Press(data, over, hit);
                }

                break;
            case PointerInputKind.Move:
                UpdateHover(data, over);
                if (data.IsPointerDown)
                {
                    Drag(data);
                }

                break;
            case PointerInputKind.Up:
                if (data.IsPointerDown)
                {
                    if (data.Delta != Vector2.Zero)
                    {
                        Drag(data);
                    }

                    Release(data, over);
                }

                UpdateHover(data, input.PointerId == HoverPointerId ? over : null);
                break;
            case PointerInputKind.Scroll:
                UpdateHover(data, over);
                data.ScrollDelta = input.ScrollDelta;
                ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.ScrollHandler);
                data.ScrollDelta = Vector2.Zero;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(input), input.Kind, "Unknown pointer event kind.");
        }
    }

    private void Press(PointerEventData data, SceneObject? over, RaycastResult hit)
    {
        data.IsPointerDown = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.Delta = Vector2.Zero;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        double now = _ui.Runtime.Clock.UnscaledTime;
        data.ClickCount = pressed != null && pressed == data.PointerPress && now - data.ClickTime < c_MultiClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is not { IsDestroyed: false } target)
        {
            return;
        }

        if (!data.Dragging)
        {
            float threshold = _pixelDragThreshold;
            if (data.UseDragThreshold && Vector2.DistanceSquared(data.PressPosition, data.Position) < threshold * threshold)
            {
                return;
            }

            data.Dragging = true;
            data.EligibleForClick = false;
            ExecuteEvents.Execute(target, data, ExecuteEvents.BeginDragHandler);
            if (data.PointerPress != null && data.PointerPress != target)
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        ExecuteEvents.Execute(target, data, ExecuteEvents.DragHandler);
    }

    private static void Release(PointerEventData data, SceneObject? over)
    {
        var pressed = data.PointerPress;
        ExecuteEvents.Execute(pressed, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (pressed != null && pressed == clickHandler && data.EligibleForClick)
        {
            ExecuteEvents.Execute(pressed, data, ExecuteEvents.PointerClickHandler);
        }

        if (data.PointerDrag != null && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        }

        data.IsPointerDown = false;
        data.EligibleForClick = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came over, up to their common ancestor.</summary>
    private static void UpdateHover(PointerEventData data, SceneObject? over)
    {
        var old = data.PointerEnter;
        if (old == over)
        {
            return;
        }

        data.PointerEnter = over;
        if (old is { IsDestroyed: false })
        {
            for (var t = old.Transform; t != null; t = t.Parent)
            {
                if (over != null && over.Transform.IsChildOf(t))
                {
                    break;
                }

                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
            }
        }

        if (over != null)
        {
            bool oldAlive = old is { IsDestroyed: false };
            for (var t = over.Transform; t != null; t = t.Parent)
            {
                if (oldAlive && old!.Transform.IsChildOf(t))
                {
                    break;
                }

                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            }
        }
    }

    private PointerEventData GetOrCreate(int pointerId)
    {
        var data = GetPointerData(pointerId);
        if (data == null)
        {
            data = new PointerEventData(pointerId);
            _pointers.Add(data);
        }

        return data;
    }
}
