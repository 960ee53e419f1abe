namespace ChromaRoll.Managers.Vibrations;

/// <summary>One vibration that can be requested by its <see cref="Id"/>.</summary>
public sealed record VibrationInfo
{
    /// <summary>What the vibration is for; for whoever edits the file.</summary>
    public string Description { get; init; } = string.Empty;

    public int Id { get; init; }

    public HapticType Type { get; init; }
}
