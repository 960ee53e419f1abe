namespace ChromaRoll.Managers.Sound;

/// <summary>The clip of the music.</summary>
public sealed class MusicClipSettings : AudioClipSettings
{
    public MusicType Type { get; init; }
}
