namespace ChromaRoll.Content.Levels;

/// <summary>Where along the track a thing stands: metres from the start, and sideways from the centre line.</summary>
public abstract class TrackPlacement
{
    public float At { get; init; }

    public float Offset { get; init; }

    internal void ValidatePlacement(ContentValidator validator, LevelFile level)
    {
        float length = level.TrackLength;
        validator.Require(At >= 0f && At <= length, "at", $"must lie on the track, between 0 and {length:0.#} m (is {At})");
        float half = level.Track.Width / 2f;
        validator.Require(MathF.Abs(Offset) <= half, "offset", $"must lie on the track, within ±{half} m of its centre (is {Offset})");
    }
}
