namespace ChromaRoll.Content.Levels;

/// <summary>A tree that bursts when the ball hits it and shrinks the ball by <see cref="Shrink"/> on every axis.</summary>
public sealed class TreeData : TrackPlacement
{
    public float Shrink { get; init; } = 0.25f;

    public float Height { get; init; } = 2.5f;

    public int Pieces { get; init; } = 8;
}
