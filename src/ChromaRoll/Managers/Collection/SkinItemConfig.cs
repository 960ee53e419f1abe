using System.Text.Json.Serialization;

namespace ChromaRoll.Managers.Collection;

/// <summary>One skin for sale: the picture that shows it and its relative chance in a random draw.</summary>
public sealed record SkinItemConfig
{
    /// <summary>The name of the skin's preview picture; previews are generated in code under this name.</summary>
    [JsonRequired]
    public string Preview { get; init; } = string.Empty;

    public int Weight { get; init; } = 1;
}
