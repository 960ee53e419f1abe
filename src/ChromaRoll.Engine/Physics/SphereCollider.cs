/*
 * Backs a collider with a Jitter2 sphere; creating and resizing share one radius calculation, so
 * both give the same size for the same scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ChromaRoll.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // The negated test also rejects NaN, which a plain value <= 0 would let through.
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere's radius must be positive and finite.");
            }

            if (_radius == value)
            {
                return;
            }

            _radius = value;
            OnGeometryChanged();
        }
    }

    internal override RigidBodyShape CreateCoreShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override bool TryResizeCoreShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not SphereShape sphere)
        {
            return false;
        }

        float radius = ScaledRadius(scale);
        // An equal radius is not written again, but still counts as a successful resize.
        if (sphere.Radius != radius)
        {
            sphere.Radius = radius;
        }

        return true;
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) passes 0.5 × 3 = 1.5 to ScaleDimension.
    /// </summary>
    private float ScaledRadius(Vector3 scale) => ScaleDimension(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
