using System.Numerics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Splines;

/// <summary>A point of a <see cref="Spline"/> with its frame: unit tangent (forward), up and right.</summary>
public readonly record struct SplineSample(float Distance, Vector3 Position, Vector3 Tangent, Vector3 Up, Vector3 Right)
{
    /// <summary>The rotation whose forward is the tangent and whose up is the path's up.</summary>
    public Quaternion Rotation => Transform.LookRotation(Tangent, Up);

    /// <summary>A point offset sideways (x, along right) and up (y) in the path's frame.</summary>
    public Vector3 Offset(Vector2 offset) => Position + (Right * offset.X) + (Up * offset.Y);
}
