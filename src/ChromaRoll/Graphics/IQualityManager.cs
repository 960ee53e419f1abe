using ChromaRoll.Graphics.Quality;

namespace ChromaRoll.Graphics;

/// <summary>How the rest of the game sees the quality manager.</summary>
public interface IQualityManager
{
    Quality.Quality Quality { get; }

    /// <summary>The preset chosen at initialisation; null before <see cref="InitManager"/>.</summary>
    QualityData? CurrentQualityData { get; }

    /// <summary>Reads or rates the level, applies its settings and adds the image effects; once per run.</summary>
    void InitManager();

    /// <summary>Stores and selects <paramref name="quality"/>; the settings chosen at initialisation stay.</summary>
    void SetQuality(Quality.Quality quality);

    /// <summary>Raised after each reading or change of the level.</summary>
    event Action? OnQualityChanged;
}
