namespace ChromaRoll.Content.Levels;

/// <summary>
/// Where along the track a thing stands: metres from the start, and sideways from the centre line.
/// With <see cref="Count"/> above 1 it is a row of that many, <see cref="Spacing"/> metres apart.
/// </summary>
public abstract class TrackPlacement
{
    public const int c_MaxCount = 64;

    public float At { get; init; }

    public float Offset { get; init; }

    public int Count { get; init; } = 1;

    public float Spacing { get; init; } = 1.5f;

    /// <summary>Metres from the start to the <paramref name="index"/>-th of the row.</summary>
    public float AtOf(int index) => At + (index * Spacing);

    internal void ValidatePlacement(ContentValidator validator, LevelFile level)
    {
        float length = level.TrackLength;
        validator.Require(At >= 0f && At <= length, "at", $"must lie on the track, between 0 and {length:0.#} m (is {At})");
        float half = level.Track.Width / 2f;
        validator.Require(MathF.Abs(Offset) <= half, "offset", $"must lie on the track, within ±{half} m of its centre (is {Offset})");
        validator.Require(Count is >= 1 and <= c_MaxCount, "count", $"must be between 1 and {c_MaxCount} (is {Count})");
        if (Count > 1)
        {
            validator.Positive(Spacing, "spacing");
            validator.Require(AtOf(Count - 1) <= length, "count", $"the row runs past the end of the track ({length:0.#} m)");
        }
    }
}
