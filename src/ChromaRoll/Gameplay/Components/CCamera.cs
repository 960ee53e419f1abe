using ChromaRoll.Ecs;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Gameplay.Components;

/// <summary>On the game camera's object: the camera the camera system moves, and two that only ride along.</summary>
public sealed class CCamera : EntityComponent<CCamera>
{
    public Camera? MainCamera { get; set; }

    public Camera? InputCamera { get; set; }

    public Camera? QualityCamera { get; set; }
}
