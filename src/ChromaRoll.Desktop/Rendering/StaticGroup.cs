/*
 * Merges unmoving renderers that share one mesh into larger world-space meshes, so they can be
 * drawn without per-member instancing. Each frame runs as BeginFrame, one Collect per renderer,
 * then EndFrame, which compares the members with those of the previous frame. Any difference frees
 * the chunks and restarts the count of stable frames; enough unchanged frames lead to Merge, which
 * fills the chunk list through BuildChunk. Callers read IsMerged to choose between the chunks and
 * the member list, and must dispose the group to release its GPU meshes.
 */
using System.Numerics;
using ChromaRoll.Desktop.Graphics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Rendering;
using Raylib_cs;
using Color = ChromaRoll.Engine.Graphics.Color;
using EngineMesh = ChromaRoll.Engine.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>
/// Static renderers of one <see cref="StaticKey"/>, merged into a few world-space meshes (vertex
/// colours carry each member's colour) once none of them has moved or changed for a while. Until
/// then, and whenever one moves, the members are drawn instanced.
/// </summary>
internal sealed class StaticGroup : IDisposable
{
    /// <summary>
    /// Chunk indices are 16-bit, so a chunk holds at most 65535 vertices and its highest index is
    /// 65534.
    /// </summary>
    private const int c_MaxChunkVertices = ushort.MaxValue;

    private readonly List<MeshRenderer> _members = new();
    /// <summary>
    /// Parallel to _members: entry i is the state last seen for member i, so both lists must grow,
    /// shrink and be overwritten together.
    /// </summary>
    private readonly List<MemberState> _states = new();
    private readonly List<RaylibMesh> _chunks = new();
    /// <summary>
    /// Bounding sphere of the chunk at the same index: centre in X, Y, Z and radius in W, in world
    /// space.
    /// </summary>
    private readonly List<Vector4> _chunkSpheres = new();
    private int _collected;
    private bool _changed;

    public StaticGroup(StaticKey key, EngineMesh mesh, Texture? texture)
    {
        Key = key;
        Mesh = mesh;
        Texture = texture;
    }

    public StaticKey Key { get; }

    public EngineMesh Mesh { get; }

    public Texture? Texture { get; }

    /// <summary>Frames in a row without a change; merging waits for a few.</summary>
    public int StableFrames { get; private set; }

    public bool IsMerged => _chunks.Count > 0;

    public int MemberCount => _members.Count;

    public List<MeshRenderer> Members => _members;

    public int ChunkCount => _chunks.Count;

    public RaylibMesh GetChunk(int index, out Vector4 sphere)
    {
        sphere = _chunkSpheres[index];
        return _chunks[index];
    }

    public void BeginFrame()
    {
        _collected = 0;
        _changed = false;
    }

    /// <summary>Records a member for this frame; notes when it differs from the merged picture.</summary>
    public void Collect(MeshRenderer renderer, Color color)
    {
        // Versions stand in for comparing matrices and vertices. The mesh version is shared, so
        // editing the mesh changes the state of every member.
        var state = new MemberState(renderer.Transform.Version, Mesh.Version, color);
        int i = _collected++;
        if (i < _members.Count)
        {
            // Members are matched by position, so the same renderers collected in another order
            // also count as a change.
            if (!ReferenceEquals(_members[i], renderer) || _states[i] != state)
            {
                _members[i] = renderer;
                _states[i] = state;
                _changed = true;
            }
        }
        else
        {
            _members.Add(renderer);
            _states.Add(state);
            _changed = true;
        }
    }

    /// <summary>Ends the frame's collection: drops the merge on any change and merges once stable.</summary>
    public void EndFrame(int settleFrames)
    {
        // Fewer renderers came than last frame, so the tail is stale. Without this trim, removed
        // renderers would stay in the merged picture.
        if (_collected < _members.Count)
        {
            _members.RemoveRange(_collected, _members.Count - _collected);
            _states.RemoveRange(_collected, _states.Count - _collected);
            _changed = true;
        }

        if (_changed)
        {
            StableFrames = 0;
            FreeChunks();
            return;
        }

        StableFrames++;
        // With settleFrames at 3, the third unchanged frame after a change merges. A lone member
        // is left out because merging it would save no draw.
        if (!IsMerged && StableFrames >= settleFrames && _members.Count > 1)
        {
            Merge();
        }
    }

    public void Dispose() => FreeChunks();

    private void FreeChunks()
    {
        foreach (var chunk in _chunks)
        {
            Raylib.UnloadMesh(chunk);
        }

        _chunks.Clear();
        _chunkSpheres.Clear();
    }

    private void Merge()
    {
        int perMesh = Mesh.VertexCount;
        // A mesh that is empty or too large for 16-bit indices yields no chunks, so IsMerged stays
        // false and the members remain instanced.
        if (perMesh == 0 || perMesh > c_MaxChunkVertices)
        {
            return;
        }

        // Members are never split across chunks: a 20000-vertex mesh gives 3 per chunk, so 7
        // members become chunks of 3, 3 and 1.
        int perChunk = c_MaxChunkVertices / perMesh;
        for (int start = 0; start < _members.Count; start += perChunk)
        {
            int count = Math.Min(perChunk, _members.Count - start);
            _chunks.Add(BuildChunk(start, count, out var sphere));
            _chunkSpheres.Add(sphere);
        }
    }

    private unsafe RaylibMesh BuildChunk(int start, int count, out Vector4 sphere)
    {
        var source = Mesh;
        int nv = source.VertexCount;
        int ni = source.Indices.Length;
        var chunk = new RaylibMesh(nv * count, (ni / 3) * count);
        chunk.AllocVertices();
        chunk.AllocNormals();
        chunk.AllocTexCoords();
        chunk.AllocColors();
        chunk.AllocIndices();
        var positions = chunk.VerticesAs<Vector3>();
        var normals = chunk.NormalsAs<Vector3>();
        var uvs = chunk.TexCoordsAs<Vector2>();
        var colors = chunk.ColorsAs<Raylib_cs.Color>();
        var indices = chunk.IndicesAs<ushort>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int m = 0; m < count; m++)
        {
            var model = _members[start + m].Transform.LocalToWorldMatrix;
            var color = _states[start + m].Color;
            // Normals need the inverse transpose to stay perpendicular under non-uniform scale. A
            // matrix that cannot be inverted, such as one with a zero scale, falls back to the
            // model matrix.
            var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            int vBase = m * nv;
            for (int v = 0; v < nv; v++)
            {
                var p = Vector3.Transform(source.Vertices[v], model);
                positions[vBase + v] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var n = Vector3.TransformNormal(source.Normals[v], normalMatrix);
                // A zero-length normal is kept as it is, since normalizing it would give NaN.
                normals[vBase + v] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n;
                uvs[vBase + v] = source.Uvs[v];
                colors[vBase + v] = (source.Colors == null ? color : source.Colors[v] * color).ToRaylib();
            }

            int iBase = m * ni;
            for (int k = 0; k < ni; k++)
            {
                // Shifts the index to this member's own vertex copy: with 24 vertices per mesh,
                // index 5 of the third member becomes 53.
                indices[iBase + k] = (ushort)(source.Indices[k] + vBase);
            }
        }

        Raylib.UploadMesh(ref chunk, false);
        var centre = (min + max) * 0.5f;
        // The radius is half the box's diagonal: corners (0,0,0) and (2,4,4) give centre (1,2,2)
        // and radius 3.
        sphere = new Vector4(centre, Vector3.Distance(centre, max));
        return chunk;
    }

    private readonly record struct MemberState(int TransformVersion, int MeshVersion, Color Color);
}
