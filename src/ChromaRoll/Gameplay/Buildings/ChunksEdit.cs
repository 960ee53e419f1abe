using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gameplay.Buildings;

/// <summary>
/// Authoring data of a pre-cut building: its chunks and the settings the cutting tools used. The
/// running game never reads it.
/// </summary>
public sealed class ChunksEdit : Component
{
    public List<CPhysicsChunk> Chunks { get; } = new();

    public int TotalChunks => Chunks.Count;

    public Vector3 BoundsCenter { get; set; } = Vector3.Zero;

    public Vector3 BoundsSize { get; set; } = Vector3.One;

    /// <summary>How close two chunks must be to count as touching.</summary>
    public float TouchRadius { get; set; } = 0.2f;

    public float ChunkMass { get; set; }

    public float TotalMass { get; set; }

    public float JointForce { get; set; }

    public int JointCount { get; set; }

    public Color DrawColor { get; set; } = Color.White;
}
