/*
 * Checks the mesh builders for sound geometry: closed surfaces, triangles wound to face the same
 * way as their normals, unit normals, and the requested sizes and texture coordinates. Build turns
 * a shape name into a mesh, so the general tests run over lists of names, while builders with
 * exact expected numbers have tests of their own. Weld supports the closed-surface test by
 * treating vertices at one position as the same point. The last test covers Mesh itself: what
 * SetData refuses, and how changes raise the version.
 */
using System.Numerics;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Engine.Tests.Rendering;

public class MeshesTests
{
    /// <summary>
    /// Shapes that enclose a volume. The plane, quad and ribbon are open sheets whose border edges
    /// have no partner, so they appear only in the list below. A new closed shape needs an arm in
    /// Build and its name in both lists.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "cylinder", "cone", "octahedron", "slab" };

    public static TheoryData<string> AllShapes => new() { "box", "sphere", "cylinder", "cone", "octahedron", "slab", "plane", "quad", "ribbon" };

    private static Mesh Build(string shape) => shape switch
    {
        "box" => Meshes.Box(new Vector3(1, 2, 3)),
        "sphere" => Meshes.UvSphere(0.75f, 12, 8),
        "cylinder" => Meshes.Cylinder(0.5f, 2f, 10),
        "cone" => Meshes.Cone(0.5f, 1.5f, 9),
        "octahedron" => Meshes.Octahedron(1f),
        "plane" => Meshes.Plane(2, 3, 4),
        "quad" => Meshes.Quad(2, 1),
        "ribbon" => Track(0f),
        "slab" => Track(0.3f),
        _ => throw new ArgumentException(shape),
    };

    // A track bending to the right and climbing, as a spline would sample it.
    private static Mesh Track(float thickness)
    {
        const int n = 12;
        var positions = new Vector3[n];
        var rights = new Vector3[n];
        var ups = new Vector3[n];
        var widths = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * 0.1f;
            // The samples follow a circle of radius 10, 0.1 radian apart, and rise 0.2 each time.
            positions[i] = new Vector3(10f * (1f - MathF.Cos(a)), i * 0.2f, 10f * MathF.Sin(a));
            var forward = Vector3.Normalize(new Vector3(MathF.Sin(a), 0.02f, MathF.Cos(a)));
            // At the first sample forward is close to +Z, so Y × forward gives +X for right, and
            // forward × right gives an up close to +Y. Swapping the operands of either product
            // would flip that axis.
            rights[i] = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            ups[i] = Vector3.Normalize(Vector3.Cross(forward, rights[i]));
            widths[i] = 2f + (i * 0.1f);
        }

        return Meshes.Ribbon(positions, rights, ups, widths, thickness);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShape_IsWatertightWithEveryEdgeUsedOnceEachWay(string shape)
    {
        var mesh = Build(shape);
        // Hard edges repeat a position with different normals. Without welding, the edges of a box
        // face would find no partner on the next face.
        var weld = Weld(mesh);
        var directed = new Dictionary<(int, int), int>();
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                // The remainder closes the triangle: its edges run 0 to 1, 1 to 2 and 2 to 0.
                var key = (weld[idx[i + e]], weld[idx[i + ((e + 1) % 3)]]);
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var ((a, b), count) in directed)
        {
            // Two neighbours wound alike walk their shared edge in opposite directions, once each.
            // A count of 2 means that a triangle is flipped or doubled.
            Assert.Equal(1, count);
            Assert.True(directed.ContainsKey((b, a)), $"{shape}: edge {a}-{b} has no opposite half: the surface is open or flipped there.");
        }
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Triangles_FaceTheirVertexNormals_AndNormalsAreUnitLength(string shape)
    {
        var mesh = Build(shape);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }

        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The vertex order alone decides this direction. A triangle without area gives NaN
            // here, and the comparison below then fails for it.
            var face = Vector3.Normalize(Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]));
            for (int k = 0; k < 3; k++)
            {
                // Smooth normals lean away from the flat face, so they need not match it; 0.2
                // allows an angle of up to about 78 degrees.
                Assert.True(Vector3.Dot(face, mesh.Normals[idx[i + k]]) > 0.2f, $"{shape}: triangle {i / 3} faces away from its normals.");
            }
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("octahedron")]
    public void ConvexShape_TrianglesFaceAwayFromTheCentre(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var centre = mesh.Bounds.Center;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // Not normalised, because only the sign of the dot product matters.
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            var centroid = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3f;
            // The centre of a convex shape lies inside it, so the way from there to a triangle's
            // middle points outwards. This would not hold for the bent slab.
            Assert.True(Vector3.Dot(face, centroid - centre) > 0f, $"{shape}: triangle {i / 3} faces inwards.");
        }
    }

    [Fact]
    public void Box_HasHardEdges_AndTheRequestedBounds()
    {
        var mesh = Meshes.Box(new Vector3(1, 2, 3));
        // Six faces with four corners of their own make 24 vertices, and two triangles each make
        // 12.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal(new Vector3(1, 2, 3), mesh.Bounds.Size);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
    }

    [Fact]
    public void Sphere_VerticesLieOnTheRadius_WithRadialNormals()
    {
        var mesh = Meshes.UvSphere(2f, 16, 8);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(2f, mesh.Vertices[i].Length(), 4);
            // The sphere is centred on the origin, so a vertex position, scaled to length 1, is
            // its own normal.
            Assert.True(Vector3.Distance(Vector3.Normalize(mesh.Vertices[i]), mesh.Normals[i]) < 1e-4f);
        }

        Assert.Equal(2f, mesh.BoundingRadius, 4);
    }

    [Fact]
    public void Ribbon_FollowsWidthsAndUps_WithUAcrossAndVAlongTheLength()
    {
        Vector3[] positions = [new(0, 0, 0), new(0, 0, 2), new(0, 0, 5)];
        Vector3[] rights = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX];
        Vector3[] ups = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        float[] widths = [2f, 4f, 1f];
        var mesh = Meshes.Ribbon(positions, rights, ups, widths, vPerUnit: 0.5f);
        // Each position gives a left and a right vertex: 3 × 2 = 6.
        Assert.Equal(6, mesh.VertexCount);
        // The second position has width 4, so its vertices lie 2 to either side of (0, 0, 2).
        Assert.Equal(new Vector3(-2, 0, 2), mesh.Vertices[2]);
        Assert.Equal(new Vector3(2, 0, 2), mesh.Vertices[3]);
        // The last vertex is on the right edge, so U is 1. The length up to there is 2 + 3 = 5,
        // and 5 × 0.5 gives V = 2.5.
        Assert.Equal(new Vector2(1, 2.5f), mesh.Uvs[5]);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Ribbon_WithMismatchedInputs_Throws()
    {
        Vector3[] two = [Vector3.Zero, Vector3.UnitZ];
        // In turn: one width for two positions, a single position that has no length, and arrays
        // of matching length that can be refused only for their values, such as the zero vectors
        // among the rights and ups.
        Assert.Throws<ArgumentException>(() => Meshes.Ribbon(two, two, two, [1f]));
        Assert.Throws<ArgumentException>(() => Meshes.Ribbon([Vector3.Zero], [Vector3.UnitX], [Vector3.UnitY], [1f]));
        Assert.Throws<ArgumentException>(() => Meshes.Ribbon(two, [Vector3.Zero, Vector3.UnitX], two, [1f, 1f]));
    }

    /// <summary>
    /// NaN needs its own case because a plain "size &lt;= 0" is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Builders_RejectSizesThatAreNotPositive(float size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Box(size));
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.UvSphere(size));
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Plane(size, 1));
    }

    [Fact]
    public void SetData_ChecksIndicesAndLengths_AndBumpsTheVersion()
    {
        var mesh = new Mesh("m");
        Vector3[] tri = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX];
        // In turn: index 3 with only three vertices, two indices that form no triangle, and two
        // normals for three vertices.
        Assert.Throws<ArgumentException>(() => mesh.SetData(tri, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(tri, [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(tri, [0, 1, 2], normals: new Vector3[2]));
        int before = mesh.Version;
        mesh.SetData(tri, [0, 1, 2]);
        Assert.True(mesh.Version > before);
        // No normals were passed, so they come from the winding: Y × X is -Z.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);

        before = mesh.Version;
        mesh.Vertices[2] = new Vector3(3, 0, 0);
        // A write to a single vertex does not go through SetData, so this call has to follow it to
        // raise the version and bring the bounds up to date; Max.X goes from 1 to 3.
        mesh.MarkChanged();
        Assert.True(mesh.Version > before);
        Assert.Equal(3f, mesh.Bounds.Max.X);
    }

    // Maps each vertex to the first vertex at the same position, so split (hard-edged) vertices count as one.
    private static int[] Weld(Mesh mesh)
    {
        var map = new int[mesh.VertexCount];
        var seen = new Dictionary<(int, int, int), int>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Vertices[i];
            // Rounding to 1/10000 of a unit lets corners that were computed in different ways
            // share a key despite small float differences.
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!seen.TryGetValue(key, out var first))
            {
                first = i;
                seen[key] = i;
            }

            // A vertex seen first maps to itself, so the result never points to a later index.
            map[i] = first;
        }

        return map;
    }
}
