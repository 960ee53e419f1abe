namespace ChromaRoll.Content.Levels;

/// <summary>A stretch of track across its whole width in which the ball shrinks steadily.</summary>
public sealed class ShrinkZoneData
{
    public float At { get; init; }

    public float Length { get; init; } = 6f;
}
