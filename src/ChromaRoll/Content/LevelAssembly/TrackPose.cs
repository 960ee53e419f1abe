using System.Numerics;
using ChromaRoll.Engine.Splines;

namespace ChromaRoll.Content.LevelAssembly;

/// <summary>A place on a track: a point at a distance along its spline, moved sideways and up in the track's frame, facing along it.</summary>
public readonly record struct TrackPose(Vector3 Position, Quaternion Rotation, Vector3 Right, Vector3 Up, Vector3 Forward)
{
    /// <summary>The pose <paramref name="distance"/> metres along <paramref name="spline"/>, <paramref name="offset"/> to the right and <paramref name="height"/> up.</summary>
    public static TrackPose At(Spline spline, float distance, float offset = 0f, float height = 0f)
    {
        ArgumentNullException.ThrowIfNull(spline);
        var sample = spline.Evaluate(distance);
        return new TrackPose(sample.Offset(new Vector2(offset, height)), sample.Rotation, sample.Right, sample.Up, sample.Tangent);
    }

    /// <summary>The same pose moved by <paramref name="local"/> in its own frame (x right, y up, z forward).</summary>
    public TrackPose Moved(Vector3 local) => this with { Position = Position + (Right * local.X) + (Up * local.Y) + (Forward * local.Z) };
}
