namespace ChromaRoll.Graphics.Quality;

/// <summary>The graphics preset of one quality level.</summary>
public sealed record QualityData
{
    /// <summary>Read by the image effects. Settable: on very dense phone screens the quality manager lowers it for the rest of the run.</summary>
    public GeneralDownsample GeneralDownsample { get; set; } = GeneralDownsample.Native;

    /// <summary>Authored with the preset; nothing reads it.</summary>
    public AntiAliasing GeneralAntiAliasing { get; init; } = AntiAliasing.None;

    public TargetFps GeneralTargetFps { get; init; } = TargetFps.Fps30;

    public bool PostProcessEnabled { get; init; } = true;

    /// <summary>Most particles drawn in a frame while this level's engine preset is selected; absent is unlimited.</summary>
    public int? ParticleBudget { get; init; }

    /// <summary>Most trail strip vertices drawn in a frame while this level's engine preset is selected; absent is unlimited.</summary>
    public int? TrailVertexBudget { get; init; }
}
