using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Splines;
using ChromaRoll.Engine.Templates;
using R3;

namespace ChromaRoll.Gameplay.Components;

/// <summary>
/// On the ball: its parts as authored, and the state the player system keeps on it. A fresh ball
/// starts with <see cref="CanDie"/> set, <see cref="ColorCollected"/> at 0 and the zone
/// <see cref="ZoneCode.Grow"/>, whatever happened to the ball of the previous level.
/// </summary>
public sealed class CPlayer : EntityComponent<CPlayer>
{
    /// <summary>Height at which the trail and the effects ride in the camera follower's space.</summary>
    public float CameraFollowerYOffset { get; set; }

    /// <summary>The ball's trail; its width follows the ball's scale.</summary>
    public TrailRenderer? Trail { get; set; }

    /// <summary>Kinematic while the ball follows the spline; free in the destruction stage.</summary>
    public Rigidbody? Body { get; set; }

    public SphereCollider? SphereCollider { get; set; }

    /// <summary>Its material is copied per level and coloured by <see cref="CurrentColorCode"/>.</summary>
    public Renderer? Renderer { get; set; }

    /// <summary>Moves the ball along the track: its speed is the ball's speed, its offset the ball's sideways and vertical offset.</summary>
    public SplineFollower? SplineFollower { get; set; }

    /// <summary>The camera mount, whose pose the camera copies while it follows the track.</summary>
    public Transform? CameraTransform { get; set; }

    /// <summary>The ball's colour; as authored, the colour at level start.</summary>
    public ColorCode CurrentColorCode { get; set; }

    /// <summary>Particle effect played on hits.</summary>
    public Template? HitFX { get; set; }

    /// <summary>Particle effect played while the ball is in a zone.</summary>
    public Template? BurnFX { get; set; }

    /// <summary>Particle effect spawned when the ball bursts.</summary>
    public Template? FinishFX { get; set; }

    /// <summary>The visible model, hidden when the ball bursts.</summary>
    public Transform? Model { get; set; }

    /// <summary>The second follower that carries the camera rig, made at level load.</summary>
    public SplineFollower? CameraFollower { get; set; }

    public ZoneCode CurrentZoneCode { get; set; } = ZoneCode.Grow;

    public ParticleSystem? HitFXParticleSystem { get; set; }

    public ParticleSystem? BurnFXParticleSystem { get; set; }

    /// <summary>The camera rig, "CameraPlayer", under the camera follower.</summary>
    public Transform? Camera { get; set; }

    /// <summary>Cleared when the ball leaves a "Wall" trigger, so that the win sequence starts once.</summary>
    public bool CanDie { get; set; } = true;

    /// <summary>Collectables of the ball's own colour minus those of other colours.</summary>
    public ReactiveProperty<int> ColorCollected { get; } = new();
}
