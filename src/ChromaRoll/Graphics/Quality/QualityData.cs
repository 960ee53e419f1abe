namespace ChromaRoll.Graphics.Quality;

/// <summary>The graphics preset of one quality level.</summary>
public sealed record QualityData
{
    public GeneralDownsample GeneralDownsample { get; init; } = GeneralDownsample.Native;

    /// <summary>Authored with the preset; nothing reads it.</summary>
    public AntiAliasing GeneralAntiAliasing { get; init; } = AntiAliasing.None;

    public TargetFps GeneralTargetFps { get; init; } = TargetFps.Fps30;

    public bool PostProcessEnabled { get; init; } = true;
}
