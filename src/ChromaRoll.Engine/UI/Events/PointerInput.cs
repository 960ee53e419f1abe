using System.Numerics;

namespace ChromaRoll.Engine.UI.Events;

/// <summary>One raw pointer event for the <see cref="EventSystem"/>: screen pixels from the lower-left corner, y up.</summary>
public readonly record struct PointerInput(PointerInputKind Kind, int PointerId, Vector2 Position, Vector2 ScrollDelta = default);
