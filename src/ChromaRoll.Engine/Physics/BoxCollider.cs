/*
 * Turns a size and the object's scale into a Jitter box; creating and resizing both go through
 * ScaledSize, so a resized shape matches a newly made one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChromaRoll.Engine.Physics;

/// <summary>A box aligned with the object's axes, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's axes, before scaling.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            // Must come before the sign test: NaN compares false with everything, so it would pass
            // the check for positive sizes.
            CheckFinite(value, nameof(value));
            if (value.X <= 0 || value.Y <= 0 || value.Z <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size must be positive on every axis.");
            }

            if (_size == value)
            {
                return;
            }

            _size = value;
            OnGeometryChanged();
        }
    }

    internal override RigidBodyShape CreateCoreShape(Vector3 scale) => new BoxShape(ScaledSize(scale));

    internal override bool TryResizeCoreShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape box)
        {
            return false;
        }

        // Compared after scaling and clamping, so a scale change that leaves the final extents
        // equal does not touch the shape.
        JVector size = ScaledSize(scale);
        if (box.Size != size)
        {
            box.Size = size;
        }

        return true;
    }

    /// <summary>
    /// Each axis is clamped to at least 0.0001: size (2, 1, 1) at scale (0.5, 1, 0) gives (1, 1,
    /// 0.0001), not a box of zero thickness.
    /// </summary>
    private Vector3 ScaledSize(Vector3 scale)
    {
        var s = _size * scale;
        return new Vector3(ScaleDimension(s.X), ScaleDimension(s.Y), ScaleDimension(s.Z));
    }
}
