using System.Numerics;
using ChromaRoll.Content.Buildings;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Content.LevelAssembly;

/// <summary>
/// A building cut into chunks with the mesh and the convex hull of every chunk, made once for a
/// size, chunk count, seed and pair of colours and shared by every instance of every level that
/// uses them: cutting and hull building are too slow to repeat at each level load.
/// </summary>
public sealed class BuildingPieces
{
    private static readonly Dictionary<(Vector3 Size, int Chunks, int Seed, Color Outside, Color Inside), BuildingPieces> s_prepared = new();

    private BuildingPieces(BuildingCut cut, Color outside, Color inside)
    {
        Cut = cut;
        Outside = outside;
        Inside = inside;
        var meshes = new Mesh[cut.Chunks.Count];
        var hulls = new ConvexHull[cut.Chunks.Count];
        for (int i = 0; i < meshes.Length; i++)
        {
            var chunk = cut.Chunks[i];
            meshes[i] = ChunkMeshes.Build(chunk, outside, inside, $"Chunk {i}");
            hulls[i] = new ConvexHull(chunk.Vertices);
        }

        Meshes = meshes;
        Hulls = hulls;
    }

    public BuildingCut Cut { get; }

    public Vector3 Size => Cut.Size;

    public Color Outside { get; }

    public Color Inside { get; }

    /// <summary>The chunks' meshes, around each chunk's centre, by chunk index.</summary>
    public IReadOnlyList<Mesh> Meshes { get; }

    public IReadOnlyList<ConvexHull> Hulls { get; }

    /// <summary>The pieces of a building of <paramref name="size"/> (width, height, depth) cut into <paramref name="chunks"/> with <paramref name="seed"/>; made on first request.</summary>
    public static BuildingPieces Prepare(Vector3 size, int chunks, int seed, Color outside, Color inside)
    {
        var key = (size, chunks, seed, outside, inside);
        if (!s_prepared.TryGetValue(key, out var pieces))
        {
            pieces = new BuildingPieces(BuildingCutter.Cut(size, chunks, seed), outside, inside);
            s_prepared[key] = pieces;
        }

        return pieces;
    }
}
