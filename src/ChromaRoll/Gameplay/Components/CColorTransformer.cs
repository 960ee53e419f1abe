using ChromaRoll.Ecs;

namespace ChromaRoll.Gameplay.Components;

/// <summary>On a colour gate (a trigger on layer "Obstacle"): the colour the ball takes when it passes.</summary>
public sealed class CColorTransformer : EntityComponent<CColorTransformer>
{
    public ColorCode ColorCode { get; set; }
}
