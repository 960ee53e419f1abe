using ChromaRoll.Ecs;

namespace ChromaRoll.Gameplay.Components;

/// <summary>On the root of a level: its ball and the spline its track follows.</summary>
public sealed class CLevel : EntityComponent<CLevel>
{
    public CPlayer? Player { get; set; }

    public CSpline? Spline { get; set; }
}
