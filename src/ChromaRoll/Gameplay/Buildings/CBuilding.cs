using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gameplay.Buildings;

/// <summary>On a building's root: the intact model, hidden when the destruction stage starts, and the pre-cut copy.</summary>
public sealed class CBuilding : EntityComponent<CBuilding>
{
    public Transform? MainBuilding { get; set; }

    /// <summary>The pre-cut copy holding the chunks; no system reads it.</summary>
    public Transform? SlicedBuilding { get; set; }
}
