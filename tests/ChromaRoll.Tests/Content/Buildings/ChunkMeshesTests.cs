/*
 * Builds a mesh for each chunk of a cut building and checks that its triangles face the way their
 * normals point and that outer and cut faces get their own colours.
 */
using System.Numerics;
using ChromaRoll.Content.Buildings;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Tests.Content.Buildings;

public sealed class ChunkMeshesTests
{
    [Fact]
    public void ChunkMesh_FacesOutward_OuterFacesInTheBuildingColour()
    {
        var outside = Color.FromHex("#FF8800");
        var inside = Color.FromHex("#442200");
        var cut = BuildingCutter.Cut(new Vector3(4f, 6f, 3f), 40, 9);

        foreach (var chunk in cut.Chunks)
        {
            var mesh = ChunkMeshes.Build(chunk, outside, inside);
            var v = mesh.Vertices;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                var (a, b, c) = (mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
                var front = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                Assert.True(Vector3.Dot(front, mesh.Normals[a]) >= -1e-5f);
            }

            // Corners are not shared between faces: an exterior face with four indices accounts
            // for four vertices in the outside colour, and the remaining vertices must have the
            // inside colour.
            int outer = chunk.Faces.Where(f => f.IsExterior).Sum(f => f.Indices.Length);
            Assert.Equal(outer, mesh.Colors!.Count(c => c == outside));
            Assert.Equal(mesh.VertexCount - outer, mesh.Colors!.Count(c => c == inside));
        }
    }
}
