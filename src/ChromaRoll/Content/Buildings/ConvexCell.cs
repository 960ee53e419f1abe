/*
 * Carves a box down to one convex cell by successive half-space cuts, then turns what is left into
 * an indexed chunk. BuildingCutter starts with Box, calls Clip for each neighbouring seed that may
 * still matter, asking MaxDistanceFrom when to stop, and ends with ToGeometry. Faces hold their
 * own copies of corner points during the cutting, and equal points are welded only at the end.
 * Faces keep an outward normal and counter-clockwise winding, which the volume sum relies on.
 */
using System.Numerics;

namespace ChromaRoll.Content.Buildings;

/// <summary>A convex polyhedron as a list of polygons, cut down by half-spaces.</summary>
internal sealed class ConvexCell
{
    private const int c_BoxSide = -1;

    private List<Polygon> _faces = new();

    /// <summary>
    /// Source is the index of the seed behind the cut that made the face, or c_BoxSide;
    /// BuildingCutter later maps seeds to chunk indices.
    /// </summary>
    private readonly record struct Polygon(List<Vector3> Points, Vector3 Normal, int Source);

    public static ConvexCell Box(Vector3 min, Vector3 max)
    {
        var cell = new ConvexCell();
        // Each 0 or 1 picks the minimum or maximum on that axis, so P(1, 0, 1) is (max.X, min.Y,
        // max.Z).
        Vector3 P(float x, float y, float z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        cell.Add(-Vector3.UnitX, P(0, 0, 0), P(0, 0, 1), P(0, 1, 1), P(0, 1, 0));
        cell.Add(Vector3.UnitX, P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1));
        cell.Add(-Vector3.UnitY, P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1));
        cell.Add(Vector3.UnitY, P(0, 1, 0), P(0, 1, 1), P(1, 1, 1), P(1, 1, 0));
        cell.Add(-Vector3.UnitZ, P(0, 0, 0), P(0, 1, 0), P(1, 1, 0), P(1, 0, 0));
        cell.Add(Vector3.UnitZ, P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1));
        return cell;
    }

    /// <summary>
    /// Checking corners is enough, since the farthest point of a convex solid is a corner.
    /// </summary>
    public float MaxDistanceFrom(Vector3 point)
    {
        float best = 0f;
        foreach (var face in _faces)
        {
            foreach (var p in face.Points)
            {
                best = Math.Max(best, Vector3.DistanceSquared(point, p));
            }
        }

        return MathF.Sqrt(best);
    }

    /// <summary>Keeps the part where dot(normal, x) &lt;= offset; the new face is tagged with <paramref name="source"/>.</summary>
    public void Clip(Vector3 normal, float offset, int source, float epsilon)
    {
        // The normal must have unit length, so that signed distances to the plane can be compared
        // with epsilon.
        var kept = new List<Polygon>(_faces.Count + 1);
        var cap = new List<Vector3>();
        foreach (var face in _faces)
        {
            var clipped = ClipPolygon(face.Points, normal, offset, epsilon, cap);
            if (clipped.Count >= 3)
            {
                kept.Add(face with { Points = clipped });
            }
        }

        if (kept.Count == _faces.Count && cap.Count < 3)
        {
            return;
        }

        // An edge is shared by two faces, so its crossing arrives twice and must be reduced to one
        // before ordering.
        var capPolygon = OrderAround(Dedupe(cap, epsilon), normal);
        if (capPolygon.Count >= 3)
        {
            kept.Add(new Polygon(capPolygon, normal, source));
        }

        _faces = kept;
    }

    /// <summary>Welds the polygons into an indexed chunk about its centre of mass; null when nothing is left.</summary>
    public ChunkGeometry? ToGeometry(float epsilon)
    {
        var vertices = new List<Vector3>();
        var faces = new List<(List<int> Indices, Polygon Source)>();
        foreach (var face in _faces)
        {
            var indices = new List<int>(face.Points.Count);
            foreach (var p in face.Points)
            {
                int index = vertices.FindIndex(v => Vector3.DistanceSquared(v, p) <= epsilon * epsilon);
                if (index < 0)
                {
                    index = vertices.Count;
                    vertices.Add(p);
                }

                // Welding can make neighbouring corners equal: a run of 0, 1, 1, 2, 0 becomes 0,
                // 1, 2.
                if (indices.Count == 0 || (indices[^1] != index && indices[0] != index))
                {
                    indices.Add(index);
                }
            }

            if (indices.Count >= 3)
            {
                faces.Add((indices, face));
            }
        }

        if (faces.Count < 4)
        {
            return null;
        }

        // Volume and centroid from tetrahedra fanned out of one vertex.
        var origin = vertices[0];
        double volume = 0;
        var weighted = Vector3.Zero;
        foreach (var (indices, _) in faces)
        {
            for (int k = 1; k + 1 < indices.Count; k++)
            {
                var a = vertices[indices[0]] - origin;
                var b = vertices[indices[k]] - origin;
                var c = vertices[indices[k + 1]] - origin;
                // Signed volume of the tetrahedron origin, a, b, c. Its centroid relative to
                // origin is (a + b + c) / 4, as origin itself adds zero.
                float v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
                volume += v;
                weighted += v * (a + b + c) / 4f;
            }
        }

        // Dividing by a volume near zero would throw the centre far off, so such a sliver counts
        // as nothing left.
        if (volume <= epsilon * epsilon * epsilon)
        {
            return null;
        }

        var center = origin + weighted / (float)volume;
        var local = vertices.Select(v => v - center).ToArray();
        var chunkFaces = faces
            .Select(f => new ChunkFace(f.Indices.ToArray(), f.Source.Normal, f.Source.Source == c_BoxSide ? -1 : f.Source.Source))
            .ToArray();
        // Neighbours stay empty here; BuildingCutter.Renumber fills them once it knows which cells
        // survived.
        return new ChunkGeometry(center, local, chunkFaces, [], (float)volume);
    }

    private void Add(Vector3 normal, params Vector3[] points) => _faces.Add(new Polygon(points.ToList(), normal, c_BoxSide));

    private static List<Vector3> ClipPolygon(List<Vector3> points, Vector3 normal, float offset, float epsilon, List<Vector3> cap)
    {
        var result = new List<Vector3>(points.Count + 1);
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            float da = Vector3.Dot(normal, a) - offset;
            float db = Vector3.Dot(normal, b) - offset;
            bool insideA = da <= epsilon;
            bool insideB = db <= epsilon;
            if (insideA)
            {
                result.Add(a);
                // A corner lying on the plane belongs to the cap too, as its edges may give no
                // crossing.
                if (da >= -epsilon)
                {
                    cap.Add(a);
                }
            }

            if (insideA != insideB && Math.Abs(da - db) > float.Epsilon)
            {
                // da and db are signed distances, so with da = -1 and db = 3 the crossing lies 1/4
                // of the way from a to b.
                var crossing = a + ((b - a) * (da / (da - db)));
                result.Add(crossing);
                cap.Add(crossing);
            }
        }

        return result;
    }

    private static List<Vector3> Dedupe(List<Vector3> points, float epsilon)
    {
        var unique = new List<Vector3>(points.Count);
        foreach (var p in points)
        {
            if (!unique.Exists(u => Vector3.DistanceSquared(u, p) <= epsilon * epsilon))
            {
                unique.Add(p);
            }
        }

        return unique;
    }

    // Counter-clockwise around the outward normal.
    private static List<Vector3> OrderAround(List<Vector3> points, Vector3 normal)
    {
        if (points.Count < 3)
        {
            return points;
        }

        var center = points.Aggregate(Vector3.Zero, (sum, p) => sum + p) / points.Count;
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, normal));
        var v = Vector3.Cross(normal, u);
        // u, v and normal form a right-handed frame, so sorting by rising angle gives the winding
        // that the other faces have.
        return points.OrderBy(p => MathF.Atan2(Vector3.Dot(p - center, v), Vector3.Dot(p - center, u))).ToList();
    }
}
