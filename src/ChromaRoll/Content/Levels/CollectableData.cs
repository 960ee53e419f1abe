using System.Text.Json.Serialization;
using ChromaRoll.Gameplay;

namespace ChromaRoll.Content.Levels;

/// <summary>A coloured pick-up: the ball grows on its own colour and shrinks on others.</summary>
public sealed class CollectableData : TrackPlacement
{
    [JsonRequired]
    public ColorCode Color { get; init; }
}
