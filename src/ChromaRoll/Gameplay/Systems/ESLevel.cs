using ChromaRoll.Common.Logging;
using ChromaRoll.Ecs;
using ChromaRoll.Gameplay.Components;

namespace ChromaRoll.Gameplay.Systems;

/// <summary>Hands each level's track to its ball's spline follower when the level's entity registers.</summary>
[OnEntitiesWithComponents(typeof(CLevel))]
public sealed class ESLevel : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity)
    {
        var level = entity.EComponent<CLevel>()!;
        var follower = level.Player?.SplineFollower;
        if (follower == null || level.Spline?.SplinePath == null)
        {
            TarveloLog.LogErrorFormat("[ESLevel]: Level '{0}' has no ball follower or no track to give it.", entity.SceneObject.Name);
            return;
        }

        // Assigning restarts the follower, so a track it already has is left alone.
        if (!ReferenceEquals(follower.Spline, level.Spline.SplinePath))
        {
            follower.Spline = level.Spline.SplinePath;
        }
    }
}
