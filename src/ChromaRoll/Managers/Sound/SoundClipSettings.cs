using System.Text.Json.Serialization;

namespace ChromaRoll.Managers.Sound;

/// <summary>The clip of one sound kind.</summary>
public sealed class SoundClipSettings : AudioClipSettings
{
    [JsonRequired]
    public SoundType Type { get; init; }
}
