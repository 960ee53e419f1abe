using ChromaRoll.Common.Events;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Diamonds;
using ChromaRoll.Gameplay.Systems;
using ChromaRoll.Gameplay.Trees;

namespace ChromaRoll.Gameplay;

/// <summary>
/// What plays a level in the production scene: the event bus of the gameplay events, the game
/// camera that the camera system moves onto each level's ball, and the level's entity systems,
/// which wait for their contracts and pick each level's entities up as the game manager builds it.
/// </summary>
public static class GameplaySceneBuilder
{
    /// <returns>The game camera.</returns>
    public static CCamera Build(Transform parent, Transform systems)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(systems);
        new SceneObject(parent.SceneObject.Runtime, "EventManager", parent).AddComponent<EventManager>();
        var camera = LevelParts.GameCamera(parent);
        var gameplay = new SceneObject(systems.SceneObject.Runtime, "GameplaySystems", systems);
        gameplay.AddComponent<ESPlayer>();
        gameplay.AddComponent<ESCamera>();
        gameplay.AddComponent<ESLevel>();
        gameplay.AddComponent<ESSpline>();
        gameplay.AddComponent<ESBuilding>();
        gameplay.AddComponent<ESFracturedPhysics>();
        gameplay.AddComponent<ESTrees>();
        gameplay.AddComponent<ESDiamondCollectable>();

        // Behind the loading screen, so the first building that breaks in play is not also the first the runtime compiles.
        PhysicsWorld.WarmUp();
        return camera;
    }
}
