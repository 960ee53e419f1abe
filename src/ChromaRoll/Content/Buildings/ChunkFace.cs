using System.Numerics;

namespace ChromaRoll.Content.Buildings;

/// <summary>
/// A convex polygon of a chunk, wound counter-clockwise seen from outside. <see cref="Neighbour"/>
/// is the chunk on its other side, or -1 when the face lies on the building's outer surface.
/// </summary>
public sealed record ChunkFace(int[] Indices, Vector3 Normal, int Neighbour)
{
    public bool IsExterior => Neighbour < 0;
}
