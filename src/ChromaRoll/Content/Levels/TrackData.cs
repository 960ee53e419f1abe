using System.Numerics;
using System.Text.Json.Serialization;

namespace ChromaRoll.Content.Levels;

/// <summary>The track's centre line and width. The ball starts at the first point.</summary>
public sealed class TrackData : IValidatedContent
{
    [JsonRequired]
    public Vector3[] Points { get; init; } = [];

    public float Width { get; init; } = 4f;

    public void Validate(ContentValidator validator)
    {
        validator.Require(Points.Length >= 2, "points", $"a track needs at least two points (has {Points.Length})");
        for (int i = 1; i < Points.Length; i++)
        {
            validator.Require(Vector3.Distance(Points[i - 1], Points[i]) > 0.01f, $"points[{i}]", "repeats the previous point");
        }

        validator.Positive(Width, "width");

        // The free ball of the destruction stage is kept in the camera's view along world x, so
        // the track must run out along +z.
        if (Points.Length >= 2)
        {
            var last = Points[^1] - Points[^2];
            validator.Require(last.Z > 0f && MathF.Abs(last.X) <= 0.01f * last.Z, $"points[{Points.Length - 1}]", "the track must end heading along +z (the last two points differ only in height and z)");
        }
    }
}
