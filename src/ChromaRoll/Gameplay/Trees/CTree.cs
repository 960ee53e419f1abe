using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;

namespace ChromaRoll.Gameplay.Trees;

/// <summary>On a tree's trigger object: how much the ball loses on a hit, the intact model and the hidden pieces that fly apart.</summary>
public sealed class CTree : EntityComponent<CTree>
{
    /// <summary>Taken off the ball's scale on every axis when it hits the tree.</summary>
    public float ShrinkAmount { get; set; }

    public Transform? SolidModel { get; set; }

    public List<Rigidbody> Chunks { get; } = new();

    public int ChunksCount => Chunks.Count;
}
