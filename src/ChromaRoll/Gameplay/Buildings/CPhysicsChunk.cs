using System.Numerics;
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using R3;

namespace ChromaRoll.Gameplay.Buildings;

/// <summary>
/// On every chunk of a pre-cut building: its body and renderer, the authoring data of its links,
/// and the explosion that breaks it loose once <see cref="Release"/> turns true.
/// </summary>
public sealed class CPhysicsChunk : EntityComponent<CPhysicsChunk>
{
    /// <summary>Editor drawing colour of the chunk's links.</summary>
    public Color ChunkNeighboursColor { get; set; } = Color.White;

    public Vector3 StartPosition { get; set; }

    public Quaternion StartRotation { get; set; } = Quaternion.Identity;

    public Bounds StartBounds { get; set; }

    /// <summary>The chunk's own body.</summary>
    public Rigidbody? Body { get; set; }

    /// <summary>The chunks it touches (authoring data).</summary>
    public HashSet<CPhysicsChunk> Neighbours { get; } = new();

    public int NeighboursCount => Neighbours.Count;

    public CPhysicsChunk[] NeighboursArray { get; set; } = [];

    /// <summary>Which neighbour each of its joints holds (authoring data).</summary>
    public Dictionary<FixedJoint, CPhysicsChunk> JTC { get; } = new();

    /// <summary>The joint that holds each neighbour (authoring data).</summary>
    public Dictionary<CPhysicsChunk, FixedJoint> CTJ { get; } = new();

    public Vector3 FrozenPos { get; set; }

    public Quaternion ForzenRot { get; set; } = Quaternion.Identity;

    public bool Frozen { get; set; }

    public Color Color { get; set; } = Color.Black;

    public bool HasBrokenLinks { get; set; }

    /// <summary>Set the first time the chunk is released.</summary>
    public bool ObstacleSpawned { get; set; }

    public bool DebugEditor { get; set; }

    /// <summary>The physics layer of a released chunk.</summary>
    public int Layer { get; set; } = PhysicsLayers.ReleasedChunk;

    /// <summary>The physics layer of a frozen chunk, the one the ball's impact recognises as "FrozenChunk".</summary>
    public int FreezeLayer { get; set; } = PhysicsLayers.FrozenChunk;

    public Renderer? Renderer { get; set; }

    public int JointsCounter { get; set; }

    /// <summary>Set true to break the chunk loose; it only ever goes from false to true.</summary>
    public ReactiveProperty<bool> Release { get; } = new();

    /// <summary>Explosion radius, set by the ball's impact.</summary>
    public float Radius { get; private set; }

    /// <summary>Explosion centre, set by the ball's impact.</summary>
    public Vector3 Pos { get; private set; }

    /// <summary>Explosion force, set by the ball's impact.</summary>
    public float Force { get; private set; }

    public void SetExplosionParams(float force, Vector3 pos, float radius)
    {
        Force = force;
        Pos = pos;
        Radius = radius;
    }
}
