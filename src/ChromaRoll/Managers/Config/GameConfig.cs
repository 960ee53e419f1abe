using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Managers.Collection;

namespace ChromaRoll.Managers.Config;

/// <summary>The five configuration records, as loaded together from the configuration folder.</summary>
public sealed record GameConfig(
    CoreConfig Core,
    ColorConfig Color,
    IReadOnlyList<CollectionConfig> CollectionPages,
    UpgradesConfig Upgrades,
    QualityConfig Quality);
