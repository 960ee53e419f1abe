using System.Numerics;
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Gameplay.Diamonds;

/// <summary>On a diamond's trigger: spins in place until the ball touches it, then flies to the money counter and pays <see cref="Reward"/>.</summary>
public sealed class CDiamondCollectable : EntityComponent<CDiamondCollectable>
{
    /// <summary>The diamond's renderer; disabling it marks the reward as paid.</summary>
    public Renderer? Renderer { get; set; }

    public int Reward { get; set; }

    /// <summary>Spinning in place; false once collected.</summary>
    public bool IsIdle { get; set; } = true;

    /// <summary>Reached the money counter: hidden, its reward paid, waiting to go with its level.</summary>
    public bool Arrived { get; set; }

    /// <summary>The flight target in the main camera's local space.</summary>
    public Vector3 ToPos { get; set; }

    /// <summary>The object the diamond was collected from (its level part); when it is destroyed, the diamond under the camera goes too.</summary>
    public SceneObject? Home { get; set; }
}
