using ChromaRoll.Ecs;

namespace ChromaRoll.Gameplay.Components;

/// <summary>On a zone trigger (layer "Obstacle"): inside a shrink zone the ball shrinks steadily instead of growing.</summary>
public sealed class CZone : EntityComponent<CZone>
{
    public ZoneCode ZoneCode { get; set; } = ZoneCode.Shrink;
}
