/*
 * Generates simple solids, flat grids and path ribbons as ready meshes. Each shape checks its
 * arguments, fills a new MeshBuilder with positions, normals and texture coordinates, joins the
 * vertices by index and calls Build. The order in which corners are passed does not decide which
 * way a triangle faces: the builder swaps two corners when the face opposes its vertex normals, so
 * the normals must point outward. The builder also drops triangles of almost no area. Vertices are
 * repeated wherever a normal or texture coordinate has to differ at the same position, as at hard
 * edges and seams.
 */
using System.Numerics;

namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// Procedural meshes, centred on the local origin unless said otherwise: the game's geometry is
/// generated in code. Every closed shape is watertight with outward-facing triangles.
/// </summary>
public static class Meshes
{
    /// <summary>A box of <paramref name="size"/> with hard edges (four vertices a face).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var half = size * 0.5f;
        var b = new MeshBuilder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // u runs to the face's right as seen from outside, v up; texture upright on the sides.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(n, Vector3.UnitY);
            // For the +Z face, u is -X and v is +Y. The top and bottom need the fixed u above
            // because their normal is parallel to Y, and that cross product would be zero.
            var v = Vector3.Cross(u, n);
            // Multiplying by component keeps only the half size along this axis: a box of (2, 4,
            // 6) puts the +Z face centre at (0, 0, 3), with hu (-1, 0, 0) and hv (0, 2, 0).
            var c = n * half;
            var hu = u * half;
            var hv = v * half;
            AddFace(b, c - hu - hv, c - hu + hv, c + hu + hv, c + hu - hv, n);
        }

        return b.Build(name);
    }

    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    /// <summary>A sphere of latitude rings and longitude segments with smooth normals.</summary>
    public static Mesh UvSphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        RequirePositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var b = new MeshBuilder();
        // Both loops include their end value. The last column repeats the first one's position
        // with u = 1 instead of 0, so the texture does not run backwards across the final segment.
        // The defaults give 17 rows of 25 vertices, 425 in all.
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                // The sine of a float pi is not exactly zero, so the poles get exact normals; the
                // vertices of a pole row then share one position.
                if (r == 0 || r == rings)
                {
                    n = new Vector3(0, r == 0 ? 1 : -1, 0);
                }

                b.AddVertex(n * radius, n, new Vector2((float)s / segments, 1f - ((float)r / rings)));
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // The corners run a, bb on this row, then c, d on the row below. In the top row a
                // and bb are both the pole, and in the bottom row c and d are, so the triangle
                // that would collapse is skipped there. That leaves 2 * segments * (rings - 1)
                // triangles, 720 with the defaults.
                int a = (r * row) + s, bb = a + 1, c = a + row + 1, d = a + row;
                if (r > 0)
                {
                    b.AddTriangle(a, bb, c);
                }

                if (r < rings - 1)
                {
                    b.AddTriangle(a, c, d);
                }
            }
        }

        return b.Build(name);
    }

    /// <summary>An upright cylinder (axis Y) with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder")
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        float top = height * 0.5f;
        int first = b.VertexCount;
        // Vertices go in as top and bottom pairs, so even offsets from first are the top edge and
        // odd ones the bottom. The extra pair closes the seam with u = 1.
        for (int s = 0; s <= segments; s++)
        {
            var n = Around(s, segments);
            float u = (float)s / segments;
            b.AddVertex((n * radius) + new Vector3(0, top, 0), n, new Vector2(u, 1));
            b.AddVertex((n * radius) - new Vector3(0, top, 0), n, new Vector2(u, 0));
        }

        for (int s = 0; s < segments; s++)
        {
            // For s = 1 with first at 0, a is 2 and the quad is 2, 4, 5, 3: this top, next top,
            // next bottom, this bottom.
            int a = first + (s * 2);
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }

        // The caps add their own rim vertices with vertical normals; sharing those of the side
        // would shade the edge as if it were rounded.
        AddCap(b, radius, top, Vector3.UnitY, segments);
        AddCap(b, radius, -top, -Vector3.UnitY, segments);
        return b.Build(name);
    }

    /// <summary>An upright cone (axis Y): base at -height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone")
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        float half = height * 0.5f;
        // The length of the sloping side, which scales the side normals to unit length. With
        // radius 3 and height 4 it is 5, and a normal points 0.8 outward and 0.6 up.
        float slant = MathF.Sqrt((height * height) + (radius * radius));
        for (int s = 0; s < segments; s++)
        {
            var d0 = Around(s, segments);
            var d1 = Around(s + 1, segments);
            // The apex has no single normal that suits the whole side, so each segment gets its
            // own apex vertex, with the normal and u of the segment's middle.
            var mid = Around(s + 0.5f, segments);
            Vector3 Normal(Vector3 d) => new(d.X * height / slant, radius / slant, d.Z * height / slant);
            int apex = b.AddVertex(new Vector3(0, half, 0), Normal(mid), new Vector2((s + 0.5f) / segments, 1));
            int p0 = b.AddVertex((d0 * radius) - new Vector3(0, half, 0), Normal(d0), new Vector2((float)s / segments, 0));
            int p1 = b.AddVertex((d1 * radius) - new Vector3(0, half, 0), Normal(d1), new Vector2((s + 1f) / segments, 0));
            b.AddTriangle(apex, p1, p0);
        }

        AddCap(b, radius, -half, -Vector3.UnitY, segments);
        return b.Build(name);
    }

    /// <summary>A flat grid in the XZ plane facing +Y, <paramref name="subdivisions"/> cells a side.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1, string name = "Plane")
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        var b = new MeshBuilder();
        int row = subdivisions + 1;
        for (int z = 0; z <= subdivisions; z++)
        {
            for (int x = 0; x <= subdivisions; x++)
            {
                float u = (float)x / subdivisions, v = (float)z / subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                // Vertices lie row by row along X. With 2 subdivisions a row holds 3, so the cell
                // at x = 1, z = 1 starts at 4 and uses 4, 7, 8, 5.
                int a = (z * row) + x;
                b.AddQuad(a, a + row, a + row + 1, a + 1);
            }
        }

        return b.Build(name);
    }

    /// <summary>A rectangle in the XY plane facing -Z (towards a camera looking along +Z), texture upright.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        RequirePositive(width, nameof(width));
        RequirePositive(height, nameof(height));
        var b = new MeshBuilder();
        float hw = width * 0.5f, hh = height * 0.5f;
        // Corners go lower left, upper left, upper right, lower right, the order AddFace expects
        // to keep the texture upright.
        AddFace(b, new(-hw, -hh, 0), new(-hw, hh, 0), new(hw, hh, 0), new(hw, -hh, 0), -Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>A regular octahedron with its corners on the axes at <paramref name="radius"/>; flat faces.</summary>
    public static Mesh Octahedron(float radius = 0.5f, string name = "Octahedron")
    {
        RequirePositive(radius, nameof(radius));
        var b = new MeshBuilder();
        for (int i = 0; i < 8; i++)
        {
            // The low three bits of i choose the signs of X, Y and Z, one face per octant: i = 5
            // gives (-1, 1, -1). Each face has three vertices of its own with the same normal,
            // which keeps it flat.
            var sign = new Vector3((i & 1) == 0 ? 1 : -1, (i & 2) == 0 ? 1 : -1, (i & 4) == 0 ? 1 : -1);
            var n = Vector3.Normalize(sign);
            int a = b.AddVertex(new Vector3(sign.X * radius, 0, 0), n, new Vector2(0, 0));
            int c = b.AddVertex(new Vector3(0, sign.Y * radius, 0), n, new Vector2(0.5f, 1));
            int d = b.AddVertex(new Vector3(0, 0, sign.Z * radius), n, new Vector2(1, 0));
            b.AddTriangle(a, c, d);
        }

        return b.Build(name);
    }

    /// <summary>
    /// A strip along a path: at each point it spans <paramref name="widths"/>[i] along
    /// <paramref name="rights"/>[i] and faces <paramref name="ups"/>[i]. With a thickness it is a
    /// closed slab reaching that far below the path, with sides and end caps. U runs across (0 on the
    /// left), V along the path at <paramref name="vPerUnit"/> per unit of length.
    /// </summary>
    public static Mesh Ribbon(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector3> rights,
        ReadOnlySpan<Vector3> ups,
        ReadOnlySpan<float> widths,
        float thickness = 0f,
        float vPerUnit = 1f,
        string name = "Ribbon")
    {
        int n = positions.Length;
        if (n < 2)
        {
            throw new ArgumentException($"A ribbon needs at least two points, got {n}.", nameof(positions));
        }

        if (rights.Length != n || ups.Length != n || widths.Length != n)
        {
            throw new ArgumentException($"A ribbon of {n} points needs as many right vectors ({rights.Length}), up vectors ({ups.Length}) and widths ({widths.Length}).");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(thickness);
        var left = new Vector3[n];
        var right = new Vector3[n];
        var up = new Vector3[n];
        var side = new Vector3[n];
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            // The finite test also catches NaN, which passes the comparison with zero. A width of
            // zero is allowed and pinches the ribbon to a point.
            if (widths[i] < 0f || !float.IsFinite(widths[i]))
            {
                throw new ArgumentException($"Ribbon width {widths[i]} at point {i} is not a size.", nameof(widths));
            }

            // The vectors may have any other length, since only their direction is used; a zero
            // vector has none to normalise.
            if (rights[i].LengthSquared() < 1e-12f || ups[i].LengthSquared() < 1e-12f)
            {
                throw new ArgumentException($"Ribbon point {i} has a zero right or up vector.");
            }

            side[i] = Vector3.Normalize(rights[i]);
            up[i] = Vector3.Normalize(ups[i]);
            left[i] = positions[i] - (side[i] * widths[i] * 0.5f);
            right[i] = positions[i] + (side[i] * widths[i] * 0.5f);
            // V adds up the distance along the centre line, so the texture keeps its scale however
            // unevenly the points are spaced. Steps of 2 and 3 units at 0.5 per unit give 0, 1 and
            // 2.5.
            v[i] = i == 0 ? 0f : v[i - 1] + (Vector3.Distance(positions[i], positions[i - 1]) * vPerUnit);
        }

        var b = new MeshBuilder();
        AddStrip(b, left, right, up, v, 0f, 1f);
        // With no thickness the ribbon stays a single open sheet, its triangles facing up.
        if (thickness > 0f)
        {
            var down = new Vector3[n];
            var leftLow = new Vector3[n];
            var rightLow = new Vector3[n];
            var outLeft = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                down[i] = -up[i];
                leftLow[i] = left[i] - (up[i] * thickness);
                rightLow[i] = right[i] - (up[i] * thickness);
                outLeft[i] = -side[i];
            }

            // The underside and both walls reuse the edge positions but add new vertices with
            // their own normals, so the slab has hard edges and no gaps between its strips.
            AddStrip(b, rightLow, leftLow, down, v, 0f, 1f);
            AddStrip(b, leftLow, left, outLeft, v, 0f, 1f);
            AddStrip(b, right, rightLow, side, v, 0f, 1f);
            // The end caps face away from the path along its first and last steps, so the two
            // points at either end must be distinct for these directions to exist.
            var startNormal = Vector3.Normalize(positions[0] - positions[1]);
            var endNormal = Vector3.Normalize(positions[n - 1] - positions[n - 2]);
            AddFace(b, left[0], right[0], rightLow[0], leftLow[0], startNormal);
            AddFace(b, left[n - 1], right[n - 1], rightLow[n - 1], leftLow[n - 1], endNormal);
        }

        return b.Build(name);
    }

    /// <summary>
    /// Joins two edges of equal length into a band. Both vertices of a point share its normal and
    /// V, while U is u0 on the from edge and u1 on the to edge.
    /// </summary>
    private static void AddStrip(MeshBuilder b, Vector3[] from, Vector3[] to, Vector3[] normals, float[] v, float u0, float u1)
    {
        // The builder may already hold earlier strips, so indices count from here. In a thick
        // ribbon of 3 points the second strip starts at 6, and its second quad is 8, 10, 11, 9.
        int first = b.VertexCount;
        for (int i = 0; i < from.Length; i++)
        {
            b.AddVertex(from[i], normals[i], new Vector2(u0, v[i]));
            b.AddVertex(to[i], normals[i], new Vector2(u1, v[i]));
        }

        for (int i = 0; i < from.Length - 1; i++)
        {
            int a = first + (i * 2);
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }
    }

    /// <summary>
    /// Corner order fixes how the texture lies: p0 gets its lower left, p1 the upper left, p2 the
    /// upper right and p3 the lower right.
    /// </summary>
    private static void AddFace(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal) =>
        b.AddFlatQuad(p0, p1, p2, p3, normal, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));

    /// <summary>
    /// Builds a disc as a fan of triangles around a centre vertex. The normal alone decides whether
    /// it faces up or down, so top and bottom share this code.
    /// </summary>
    private static void AddCap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var d = Around(s, segments);
            // Texture coordinates come from the unit direction and not the radius, so any cap
            // fills the same circle of the texture: the rim point along +X lands at (1, 0.5).
            b.AddVertex((d * radius) + new Vector3(0, y, 0), normal, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
        }

        for (int s = 0; s < segments; s++)
        {
            b.AddTriangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>
    /// The unit direction after a number of steps around the Y axis, from +X towards +Z: step 1 of
    /// 4 is +Z. Steps may be fractional, which the cone uses for the middle of a segment.
    /// </summary>
    private static Vector3 Around(float step, int segments)
    {
        float phi = 2f * MathF.PI * step / segments;
        return new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
    }

    private static void RequirePositive(float value, string name)
    {
        // Written as a negated comparison so that NaN is rejected too; the second test rejects
        // infinity.
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "A mesh size must be a positive number.");
        }
    }
}
