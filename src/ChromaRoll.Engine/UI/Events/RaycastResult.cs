using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Engine.UI.Events;

/// <summary>What a pointer is over: the topmost hit graphic, its object and the canvas it was drawn with.</summary>
public readonly record struct RaycastResult(Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition)
{
    public SceneObject? SceneObject => Graphic?.SceneObject;

    public bool IsValid => Graphic != null;
}
