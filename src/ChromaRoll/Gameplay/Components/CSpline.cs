using ChromaRoll.Ecs;
using ChromaRoll.Engine.Splines;

namespace ChromaRoll.Gameplay.Components;

/// <summary>On a level's spline object: the track's path, handed to the ball's follower when the level starts.</summary>
public sealed class CSpline : EntityComponent<CSpline>
{
    public Spline? SplinePath { get; set; }
}
