using System.Numerics;

namespace ChromaRoll.Content.Buildings;

/// <summary>One convex piece of a cut building. Vertices are relative to <see cref="Center"/>, its centre of mass.</summary>
public sealed record ChunkGeometry(Vector3 Center, Vector3[] Vertices, ChunkFace[] Faces, int[] Neighbours, float Volume)
{
    public Vector3 BoundsMin => Vertices.Aggregate(new Vector3(float.MaxValue), Vector3.Min);

    public Vector3 BoundsMax => Vertices.Aggregate(new Vector3(float.MinValue), Vector3.Max);
}
