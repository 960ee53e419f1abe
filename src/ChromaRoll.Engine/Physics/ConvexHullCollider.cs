using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// A convex hull around a mesh's vertices. Share one <see cref="ConvexHull"/> between every chunk cut
/// from the same piece: the hull is built once and each collider gets a cheap copy.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private ConvexHull? _hull;

    public ConvexHull? Hull
    {
        get => _hull;
        set
        {
            if (ReferenceEquals(_hull, value))
            {
                return;
            }

            _hull = value;
            OnGeometryChanged(newShape: true);
        }
    }

    internal override bool HasGeometry => _hull != null;

    /// <summary>Builds a hull from a mesh's vertices and uses it.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices) => Hull = new ConvexHull(vertices);

    internal override RigidBodyShape CreateCoreShape(Vector3 scale) =>
        (_hull ?? throw new InvalidOperationException($"The convex hull collider on '{Name}' has no hull.")).CreateShape(scale);

    // A hull cannot be rescaled in place; the world asks for a new copy.
    internal override bool TryResizeCoreShape(RigidBodyShape shape, Vector3 scale) => false;

    internal override Vector3 GetShapeCentre(Vector3 scale) => base.GetShapeCentre(scale) + (_hull?.Centre ?? Vector3.Zero) * scale;
}
