/*
 * Checks that cutting a box into chunks loses and adds nothing, and that the cut is repeatable.
 * The tests call BuildingCutter.Cut and measure what it returns: volumes, face winding, outer
 * area, neighbour links and centres. FaceArea turns a face's corner indices into the area and
 * winding direction that the first test needs.
 */
using System.Numerics;
using ChromaRoll.Content.Buildings;

namespace ChromaRoll.Tests.Content.Buildings;

public sealed class BuildingCutterTests
{
    /// <summary>
    /// The three sides differ, so mixed-up axes can show. Volume is 60, surface 2 x (15 + 12 + 20)
    /// = 94.
    /// </summary>
    private static readonly Vector3 s_size = new(5f, 3f, 4f);

    private static float FaceArea(ChunkGeometry chunk, ChunkFace face, out Vector3 windingNormal)
    {
        // Fans the face into triangles from its first corner and adds their cross products. The
        // sum points to the side from which the corners run counter-clockwise, and its length is
        // twice the area of a flat face.
        var sum = Vector3.Zero;
        for (int k = 1; k + 1 < face.Indices.Length; k++)
        {
            sum += Vector3.Cross(chunk.Vertices[face.Indices[k]] - chunk.Vertices[face.Indices[0]], chunk.Vertices[face.Indices[k + 1]] - chunk.Vertices[face.Indices[0]]);
        }

        windingNormal = sum;
        return sum.Length() / 2f;
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(60, 7)]
    [InlineData(300, 42)]
    public void Chunks_FillTheBoxExactly_WithOutwardCounterClockwiseFaces(int count, int seed)
    {
        var cut = BuildingCutter.Cut(s_size, count, seed);

        Assert.Equal(count, cut.Chunks.Count);
        Assert.Equal(s_size.X * s_size.Y * s_size.Z, cut.Chunks.Sum(c => c.Volume), 2);
        float exteriorArea = 0f;
        foreach (var chunk in cut.Chunks)
        {
            Assert.True(chunk.Volume > 0f);
            foreach (var face in chunk.Faces)
            {
                float area = FaceArea(chunk, face, out var winding);
                var faceCentre = face.Indices.Aggregate(Vector3.Zero, (s, i) => s + chunk.Vertices[i]) / face.Indices.Length;
                // Vertices are relative to the chunk's centre, so an outward normal has a positive
                // dot product with the middle of its face.
                Assert.True(Vector3.Dot(face.Normal, faceCentre) > 0f, "face normal points out of the chunk");
                // The small negative tolerance lets sliver faces through, whose area is close to
                // zero and whose winding can be tipped by rounding.
                Assert.True(Vector3.Dot(winding, face.Normal) >= -1e-4f, "face is wound counter-clockwise from outside");
                if (face.IsExterior)
                {
                    exteriorArea += area;
                }
            }

            var world = chunk.Vertices.Select(v => v + chunk.Center);
            Assert.All(world, v => Assert.InRange(v.Y, -1e-3f, s_size.Y + 1e-3f));
        }

        float surface = 2f * ((s_size.X * s_size.Y) + (s_size.Y * s_size.Z) + (s_size.X * s_size.Z));
        Assert.Equal(surface, exteriorArea, 2);
    }

    [Fact]
    public void Neighbours_AreMutual()
    {
        var cut = BuildingCutter.Cut(s_size, 80, 3);
        for (int a = 0; a < cut.Chunks.Count; a++)
        {
            Assert.NotEmpty(cut.Chunks[a].Neighbours);
            foreach (int b in cut.Chunks[a].Neighbours)
            {
                Assert.Contains(a, cut.Chunks[b].Neighbours);
            }
        }
    }

    [Fact]
    public void SameSeed_CutsTheSameWay_OtherSeedDiffers()
    {
        var first = BuildingCutter.Cut(s_size, 50, 11);
        var again = BuildingCutter.Cut(s_size, 50, 11);
        var other = BuildingCutter.Cut(s_size, 50, 12);

        Assert.Equal(first.Chunks.Select(c => c.Center), again.Chunks.Select(c => c.Center));
        Assert.NotEqual(first.Chunks.Select(c => c.Center), other.Chunks.Select(c => c.Center));
    }

    /// <summary>
    /// NaN has its own row because comparisons such as y &lt;= 0 are false for it; the last row is
    /// one past the largest count.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 10)]
    [InlineData(1f, float.NaN, 1f, 10)]
    [InlineData(1f, 1f, 1f, 0)]
    [InlineData(1f, 1f, 1f, BuildingCutter.c_MaxChunks + 1)]
    public void BadArguments_AreRejected(float x, float y, float z, int count)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BuildingCutter.Cut(new Vector3(x, y, z), count, 1));
    }
}
