using System.Text.Json.Serialization;
using ChromaRoll.Engine.Audio;

namespace ChromaRoll.Managers.Sound;

/// <summary>
/// A clip and the volume it plays at. Authored files name one of the <see cref="SynthesisedClips"/>
/// under "clip"; the clip is made when it is first asked for. Without a name the clip is missing.
/// </summary>
public abstract class AudioClipSettings
{
    private AudioClip? _clip;

    /// <summary>The authored name of the clip among <see cref="SynthesisedClips"/>.</summary>
    [JsonPropertyName("clip")]
    public string? ClipName { get; init; }

    [JsonIgnore]
    public AudioClip? Clip
    {
        get => _clip ??= ClipName == null ? null : SynthesisedClips.Get(ClipName);
        init => _clip = value;
    }

    /// <summary>0 to 1.</summary>
    public float Volume { get; init; } = 1f;
}
