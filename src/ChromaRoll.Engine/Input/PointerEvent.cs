using System.Numerics;

namespace ChromaRoll.Engine.Input;

/// <summary>
/// One pointer event of the frame. <see cref="Position"/> is in screen pixels from the lower-left
/// corner, y up, like <see cref="ScreenInfo"/> and <see cref="RectangleF"/>.
/// <see cref="Delta"/> is the movement since the pointer's previous event (zero for a new pointer).
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, int PointerId, Vector2 Position, Vector2 Delta);
