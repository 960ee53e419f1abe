namespace ChromaRoll.Managers.Sound;

/// <summary>The kind of the background music.</summary>
public enum MusicType
{
    Default = 0,
}
