using System.Numerics;

namespace ChromaRoll.Content.Buildings;

/// <summary>A box building cut into convex chunks that fill it exactly. The box stands on y = 0, centred on x and z.</summary>
public sealed record BuildingCut(Vector3 Size, int Seed, IReadOnlyList<ChunkGeometry> Chunks);
