namespace ChromaRoll.Content.Levels;

/// <summary>A spinning diamond that flies to the money counter when touched.</summary>
public sealed class DiamondData : TrackPlacement
{
    public int Reward { get; init; } = 5;
}
