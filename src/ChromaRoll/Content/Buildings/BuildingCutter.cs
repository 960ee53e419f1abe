using System.Numerics;

namespace ChromaRoll.Content.Buildings;

/// <summary>
/// Cuts a box into the Voronoi cells of seeded, jittered grid points. The same size, count and
/// seed always give the same chunks, so a level's building breaks the same way every time.
/// </summary>
public static class BuildingCutter
{
    public const int c_MaxChunks = 2000;

    public static BuildingCut Cut(Vector3 size, int chunkCount, int seed)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f) || !float.IsFinite(size.X + size.Y + size.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "Every side of a building must be a positive size.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(chunkCount, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(chunkCount, c_MaxChunks);

        var min = new Vector3(-size.X / 2f, 0f, -size.Z / 2f);
        var max = new Vector3(size.X / 2f, size.Y, size.Z / 2f);
        var seeds = SeedPoints(min, max, chunkCount, new Random(seed));
        float epsilon = 1e-5f * Math.Max(size.X, Math.Max(size.Y, size.Z));

        var chunks = new List<(int Seed, ChunkGeometry Geometry)>(seeds.Length);
        var order = new int[seeds.Length];
        var distances = new float[seeds.Length];
        for (int i = 0; i < seeds.Length; i++)
        {
            var cell = ConvexCell.Box(min, max);
            for (int j = 0; j < seeds.Length; j++)
            {
                order[j] = j;
                distances[j] = Vector3.DistanceSquared(seeds[i], seeds[j]);
            }

            Array.Sort(distances, order);
            for (int k = 1; k < order.Length; k++)
            {
                // A bisector farther than the cell's farthest corner cannot cut it, nor can any later one.
                float reach = 2f * cell.MaxDistanceFrom(seeds[i]);
                if (distances[k] > reach * reach)
                {
                    break;
                }

                int j = order[k];
                var normal = seeds[j] - seeds[i];
                var middle = (seeds[i] + seeds[j]) * 0.5f;
                cell.Clip(Vector3.Normalize(normal), Vector3.Dot(Vector3.Normalize(normal), middle), j, epsilon);
            }

            var chunk = cell.ToGeometry(epsilon);
            if (chunk != null)
            {
                chunks.Add((i, chunk));
            }
        }

        return new BuildingCut(size, seed, Renumber(chunks, seeds.Length));
    }

    // One jittered point per grid cell, the grid shaped like the box, so chunks are irregular but similar in size.
    private static Vector3[] SeedPoints(Vector3 min, Vector3 max, int count, Random random)
    {
        var size = max - min;
        float unit = MathF.Cbrt(size.X * size.Y * size.Z / count);
        int nx = Math.Max(1, (int)MathF.Round(size.X / unit));
        int ny = Math.Max(1, (int)MathF.Round(size.Y / unit));
        int nz = Math.Max(1, (int)MathF.Round(size.Z / unit));
        var cells = new List<(int X, int Y, int Z)>(nx * ny * nz);
        for (int y = 0; y < ny; y++)
        {
            for (int z = 0; z < nz; z++)
            {
                for (int x = 0; x < nx; x++)
                {
                    cells.Add((x, y, z));
                }
            }
        }

        // Drop or repeat grid cells at random until the count is exact.
        while (cells.Count > count)
        {
            cells.RemoveAt(random.Next(cells.Count));
        }

        int original = cells.Count;
        while (cells.Count < count)
        {
            cells.Add(cells[random.Next(original)]);
        }

        var step = new Vector3(size.X / nx, size.Y / ny, size.Z / nz);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var (x, y, z) = cells[i];
            var jitter = new Vector3(0.1f + (0.8f * random.NextSingle()), 0.1f + (0.8f * random.NextSingle()), 0.1f + (0.8f * random.NextSingle()));
            points[i] = min + (new Vector3(x, y, z) + jitter) * step;
        }

        return points;
    }

    // Cells that vanished (duplicate seeds) leave gaps in the numbering: map neighbour seeds to chunk indices.
    private static List<ChunkGeometry> Renumber(List<(int Seed, ChunkGeometry Geometry)> chunks, int seedCount)
    {
        var seedToChunk = new int[seedCount];
        Array.Fill(seedToChunk, -1);
        for (int c = 0; c < chunks.Count; c++)
        {
            seedToChunk[chunks[c].Seed] = c;
        }

        var result = new List<ChunkGeometry>(chunks.Count);
        foreach (var (_, chunk) in chunks)
        {
            // A face towards a seed whose cell vanished is inside the building all the same: keep it interior.
            var faces = chunk.Faces
                .Select(f => f.IsExterior ? f : f with { Neighbour = seedToChunk[f.Neighbour] is var n && n >= 0 ? n : int.MaxValue })
                .ToArray();
            var neighbours = faces.Where(f => f.Neighbour is >= 0 and < int.MaxValue).Select(f => f.Neighbour).Distinct().Order().ToArray();
            result.Add(chunk with { Faces = faces, Neighbours = neighbours });
        }

        return result;
    }
}
