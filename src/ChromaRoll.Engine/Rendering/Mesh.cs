using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// Triangle geometry on the CPU: positions, normals, texture coordinates, optional vertex colours
/// and indices (three per triangle). A triangle's front is the side that
/// <c>Cross(b - a, c - a)</c> points to. Backends upload it once per <see cref="Version"/>.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private int[] _indices = [];

    public Mesh(string name = "Mesh")
    {
        Name = name ?? string.Empty;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; set; }

    /// <summary>Bumped on every change; caches compare it with the version they uploaded.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The arrays are the mesh's own: edit in place, then call <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices => _vertices;

    public Vector3[] Normals => _normals;

    public Vector2[] Uvs => _uvs;

    /// <summary>Per-vertex colours, or null when the mesh has none (it then reads as white).</summary>
    public Color[]? Colors => _colors;

    public int[] Indices => _indices;

    /// <summary>Local bounds, recomputed by <see cref="SetData"/>, <see cref="MarkChanged"/> and <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Radius of the sphere around the local origin that holds every vertex.</summary>
    public float BoundingRadius { get; private set; }

    /// <summary>
    /// Replaces the geometry. The mesh keeps the arrays. Missing normals are computed, missing
    /// texture coordinates are zero; lengths and indices are checked.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        int n = vertices.Length;
        if (normals != null && normals.Length != n)
        {
            throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {n} vertices.", nameof(normals));
        }

        if (uvs != null && uvs.Length != n)
        {
            throw new ArgumentException($"Mesh '{Name}': {uvs.Length} texture coordinates for {n} vertices.", nameof(uvs));
        }

        if (colors != null && colors.Length != n)
        {
            throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {n} vertices.", nameof(colors));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }

        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)n)
            {
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {n} vertices.", nameof(indices));
            }
        }

        _vertices = vertices;
        _indices = indices;
        _uvs = uvs ?? new Vector2[n];
        _colors = colors;
        if (normals == null)
        {
            _normals = new Vector3[n];
            RecalculateNormals();
        }
        else
        {
            _normals = normals;
        }

        MarkChanged();
    }

    /// <summary>Smooth normals: the area-weighted mean of the faces that share each vertex index.</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length)
        {
            _normals = new Vector3[_vertices.Length];
        }

        Array.Clear(_normals);
        for (int i = 0; i < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += face;
            _normals[b] += face;
            _normals[c] += face;
        }

        for (int i = 0; i < _normals.Length; i++)
        {
            _normals[i] = _normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(_normals[i]) : Vector3.UnitY;
        }

        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            BoundingRadius = 0f;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        float radiusSquared = 0f;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            radiusSquared = MathF.Max(radiusSquared, v.LengthSquared());
        }

        Bounds = Bounds.FromMinMax(min, max);
        BoundingRadius = MathF.Sqrt(radiusSquared);
    }

    /// <summary>Call after editing the arrays in place: recomputes the bounds and bumps the version.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
