using System.Numerics;
using ChromaRoll.Desktop.Graphics;
using EngineMesh = ChromaRoll.Engine.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes: uploaded on first use and again when the mesh's version
/// changes, unloaded once unused for <see cref="GpuCache{TSource, TEntry}.UnusedFramesBeforeUnload"/> frames.
/// </summary>
public sealed class MeshCache : GpuCache<EngineMesh, MeshCache.Entry>
{
    private const int c_MaxIndexedVertices = ushort.MaxValue;

    public MeshCache()
        : base(120)
    {
    }

    /// <summary>Uploads since creation; a steady scene stops adding to it.</summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading it if new or changed; false for an empty mesh.</summary>
    public bool TryGet(EngineMesh mesh, out RaylibMesh gpu)
    {
        if (TryUse(mesh, out var entry) && entry.Version == mesh.Version)
        {
            gpu = entry.Mesh;
            return entry.Valid;
        }

        if (entry != null)
        {
            Unload(entry);
        }
        else
        {
            entry = new Entry();
            Add(mesh, entry);
        }

        entry.Version = mesh.Version;
        entry.Valid = mesh.VertexCount > 0 && mesh.TriangleCount > 0;
        if (entry.Valid)
        {
            entry.Mesh = Upload(mesh);
            UploadCount++;
        }

        gpu = entry.Mesh;
        return entry.Valid;
    }

    protected override void Unload(Entry entry)
    {
        if (entry.Valid)
        {
            Raylib.UnloadMesh(entry.Mesh);
        }

        entry.Mesh = default;
        entry.Valid = false;
    }

    private static unsafe RaylibMesh Upload(EngineMesh source)
    {
        var indices = source.Indices;
        bool indexed = source.VertexCount <= c_MaxIndexedVertices;

        // Past 65,535 vertices 16-bit indices cannot reach them all: the triangles are unrolled instead.
        int vertexCount = indexed ? source.VertexCount : indices.Length;
        var mesh = new RaylibMesh(vertexCount, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var colors = source.Colors;
        Span<Raylib_cs.Color> gpuColors = default;
        if (colors != null)
        {
            mesh.AllocColors();
            gpuColors = mesh.ColorsAs<Raylib_cs.Color>();
        }

        for (int i = 0; i < vertexCount; i++)
        {
            int v = indexed ? i : indices[i];
            positions[i] = source.Vertices[v];
            normals[i] = source.Normals[v];
            uvs[i] = source.Uvs[v];
            if (colors != null)
            {
                gpuColors[i] = colors[v].ToRaylib();
            }
        }

        if (indexed)
        {
            mesh.AllocIndices();
            var gpuIndices = mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices.Length; i++)
            {
                gpuIndices[i] = (ushort)indices[i];
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>One mesh's GPU copy and the version it was made from.</summary>
    public sealed class Entry
    {
        internal RaylibMesh Mesh;
        internal int Version;
        internal bool Valid;
    }
}
