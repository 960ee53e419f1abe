using System.Text.Json.Serialization;
using ChromaRoll.Gameplay;

namespace ChromaRoll.Content.Levels;

/// <summary>A gate across the whole track that gives the ball its colour.</summary>
public sealed class GateData
{
    public float At { get; init; }

    [JsonRequired]
    public ColorCode Color { get; init; }
}
