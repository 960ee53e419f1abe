/*
 * Turns one convex chunk into a drawable mesh by walking its faces once and filling vertex and
 * index arrays sized beforehand. Corners are not shared between faces, because each copy carries
 * its own face's normal, colour and texture coordinates. Positions stay relative to the chunk's
 * centre, while texture coordinates are taken in the building's space.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Content.Buildings;

/// <summary>Meshes for cut chunks: flat-shaded, outer faces in the building's colour and cut faces in the inner colour.</summary>
public static class ChunkMeshes
{
    public static Mesh Build(ChunkGeometry chunk, Color outside, Color inside, string name = "Chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        int vertexCount = chunk.Faces.Sum(f => f.Indices.Length);
        // A face of n corners fans into n - 2 triangles, so it needs at least three;
        // ConvexCell.ToGeometry drops smaller ones.
        int triangleCount = chunk.Faces.Sum(f => f.Indices.Length - 2);
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new int[triangleCount * 3];
        int v = 0;
        int t = 0;
        foreach (var face in chunk.Faces)
        {
            var color = face.IsExterior ? outside : inside;
            var (u, w) = Basis(face.Normal);
            int first = v;
            foreach (int index in face.Indices)
            {
                var p = chunk.Vertices[index];
                vertices[v] = p;
                normals[v] = face.Normal;
                uvs[v] = new Vector2(Vector3.Dot(p + chunk.Center, u), Vector3.Dot(p + chunk.Center, w));
                colors[v] = color;
                v++;
            }

            for (int k = 1; k + 1 < face.Indices.Length; k++)
            {
                // Fanning from the first corner keeps the face's winding: five corners starting at
                // 10 give 10-11-12, 10-12-13 and 10-13-14.
                indices[t++] = first;
                indices[t++] = first + k;
                indices[t++] = first + k + 1;
            }
        }

        var mesh = new Mesh(name);
        mesh.SetData(vertices, indices, normals, uvs, colors);
        return mesh;
    }

    // World-aligned texture axes on the face's plane, so a texture runs on across neighbouring chunks.
    private static (Vector3 U, Vector3 W) Basis(Vector3 normal)
    {
        // The helper axis must not be near parallel to the normal, or the cross product would be
        // too short to normalise.
        var a = MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(a, normal));
        return (u, Vector3.Cross(normal, u));
    }
}
