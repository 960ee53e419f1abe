using System.Numerics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.UI.Events;

/// <summary>
/// The state of one pointer, handed to every handler. One instance per pointer id lives as long as
/// the event system and is reused for every event of that pointer: read it inside the handler, do
/// not keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Screen position in pixels, lower-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since this pointer's previous event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event; zero otherwise.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool IsPointerDown { get; internal set; }

    /// <summary>True once the press has moved past the drag threshold and a drag has begun.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Whether a release would still be a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>A drag handler may clear this in its potential-drag handler to begin dragging at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession on the same object (double taps count 2).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last press.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>The object the pointer is over (the topmost hit graphic's object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (a down handler, or a click handler when none).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that was hit when the press began, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    /// <summary>Whether an event of this pointer came before; the first has no delta.</summary>
    internal bool Seen { get; set; }

    internal void Reset() => Used = false;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} delta {Delta} press {PressPosition} down {IsPointerDown} dragging {Dragging}";
}
