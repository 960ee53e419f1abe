using System.Numerics;

namespace ChromaRoll.Engine.Input;

/// <summary>What is known about one pointer after this frame's events: screen pixels, lower-left origin.</summary>
public readonly record struct PointerState(int PointerId, bool IsDown, Vector2 Position, Vector2 PressPosition);
