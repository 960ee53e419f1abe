using ChromaRoll.Ecs;
using ChromaRoll.Gameplay.Components;

namespace ChromaRoll.Gameplay.Systems;

/// <summary>The system of the level's spline objects; the level system hands the track over, so this one has nothing to do.</summary>
[OnEntitiesWithComponents(typeof(CSpline))]
public sealed class ESSpline : OnEntitySystem
{
}
