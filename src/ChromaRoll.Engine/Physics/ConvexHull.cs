using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// A convex hull built once from a mesh's vertices and shared by every collider that uses it: building
/// a hull costs up to a millisecond, a collider's copy shares its geometry and costs a microsecond.
/// Hull points are in the mesh's own space; the hull is centred on its centre of mass internally.
/// </summary>
public sealed class ConvexHull
{
    /// <summary>Meshes with more vertices than this are reduced to points sampled on their hull.</summary>
    public const int MaxDirectPoints = 64;

    private const int c_MaxPrototypes = 8;

    private readonly JVector[] _centredPoints;
    private readonly List<(Vector3 Scale, PointCloudShape Shape)> _prototypes = new();

    public ConvexHull(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length < 4)
        {
            throw new ArgumentException($"A convex hull needs at least 4 vertices; got {vertices.Length}.", nameof(vertices));
        }

        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw new ArgumentException($"Vertex {i} is not finite: {v}.", nameof(vertices));
            }

            points[i] = v;
        }

        if (points.Length > MaxDirectPoints)
        {
            points = ShapeHelper.SampleHull(points).ToArray();
        }

        PointCloudShape probe;
        try
        {
            probe = new PointCloudShape(points);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new ArgumentException("The vertices do not enclose a volume (they are flat or repeated).", nameof(vertices), e);
        }

        probe.CalculateMassInertia(out _, out var com, out float volume);
        if (!(volume > 1e-9f))
        {
            throw new ArgumentException("The vertices do not enclose a volume (they are flat or repeated).", nameof(vertices));
        }

        Centre = com;
        Volume = volume;
        _centredPoints = new JVector[points.Length];
        var hullPoints = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            _centredPoints[i] = points[i] - com;
            hullPoints[i] = points[i];
        }

        Points = hullPoints;
        var unitShape = new PointCloudShape(_centredPoints);
        _prototypes.Add((Vector3.One, unitShape));
    }

    /// <summary>The points the hull is made of, in the mesh's space.</summary>
    public IReadOnlyList<Vector3> Points { get; }

    /// <summary>Centre of mass in the mesh's space.</summary>
    public Vector3 Centre { get; }

    /// <summary>Volume at scale one.</summary>
    public float Volume { get; }

    /// <summary>A new shape for one collider, centred on the centre of mass of the hull at that scale.</summary>
    internal RigidBodyShape CreateShape(Vector3 scale)
    {
        foreach (var (s, shape) in _prototypes)
        {
            if (s == scale)
            {
                return shape.Clone();
            }
        }

        var scaled = new JVector[_centredPoints.Length];
        for (int i = 0; i < scaled.Length; i++)
        {
            scaled[i] = (Vector3)_centredPoints[i] * scale;
        }

        var prototype = new PointCloudShape(scaled);
        if (_prototypes.Count >= c_MaxPrototypes)
        {
            // A hull on an animated scale would grow this without end; keep the unit one and the latest few.
            _prototypes.RemoveAt(1);
        }

        _prototypes.Add((scale, prototype));
        return prototype.Clone();
    }
}
