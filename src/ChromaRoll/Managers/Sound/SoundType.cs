namespace ChromaRoll.Managers.Sound;

/// <summary>The kind of a one-shot or looped sound.</summary>
public enum SoundType
{
    LevelComplete = 0,
    LevelFailed = 1,
    ButtonClick = 2,
    FlipperClick = 3,
    CollisionSound = 4,
}
