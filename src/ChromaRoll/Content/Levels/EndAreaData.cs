namespace ChromaRoll.Content.Levels;

/// <summary>
/// What follows the track: a pit the ball must jump (a too-slow ball falls short into it), then a
/// flat area with the "Wall" trigger near its start, the buildings, and the "Camera" trigger
/// beyond which the camera stops following.
/// </summary>
public sealed class EndAreaData
{
    public float Gap { get; init; } = 3f;

    public float Length { get; init; } = 40f;

    public float Width { get; init; } = 16f;

    /// <summary>Metres from the start of the area to the win trigger.</summary>
    public float WallAt { get; init; } = 4f;

    /// <summary>Metres from the start of the area to the trigger after which the camera stands still.</summary>
    public float CameraAt { get; init; } = 34f;
}
