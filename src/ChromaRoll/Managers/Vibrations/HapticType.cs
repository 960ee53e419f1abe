namespace ChromaRoll.Managers.Vibrations;

/// <summary>The haptic style of a configured vibration; authored for the editor, every vibration plays the same pulse.</summary>
public enum HapticType
{
    None = 0,
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
