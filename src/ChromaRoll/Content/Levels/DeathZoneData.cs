namespace ChromaRoll.Content.Levels;

/// <summary>An authored hole in the track: touching it ends the ride. The pit before the end area needs none.</summary>
public sealed class DeathZoneData : TrackPlacement
{
    public float Width { get; init; } = 1.5f;

    public float Length { get; init; } = 2f;
}
