/*
 * Pairs a nullable reactive property, null until set, with a plain getter for each tuning record.
 * Subscribers can watch the property, while code that needs the record at once uses the getter,
 * which throws if the value is still null.
 */
using ChromaRoll.Application.Contracts;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Managers.Collection;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The game's tuning records, published by <see cref="Config.MConfig"/> and read unchanged by everyone else.</summary>
public sealed class CConfig : Contract<CConfig>
{
    [Output]
    public ReactiveProperty<CoreConfig?> CoreConfig { get; } = new();

    [Output]
    public ReactiveProperty<ColorConfig?> ColorConfig { get; } = new();

    /// <summary>The pages of the skins collection, in page order.</summary>
    [Output]
    public ReactiveProperty<IReadOnlyList<CollectionConfig>?> CollectionPagesConfig { get; } = new();

    [Output]
    public ReactiveProperty<UpgradesConfig?> UpgradeConfig { get; } = new();

    [Output]
    public ReactiveProperty<QualityConfig?> QualityConfig { get; } = new();

    /// <summary>
    /// Reads the property afresh on each call, so a record set later is seen by the next read.
    /// </summary>
    public CoreConfig Core => CoreConfig.Value ?? throw Missing("core");

    public ColorConfig Color => ColorConfig.Value ?? throw Missing("colour");

    /// <summary>
    /// Only null throws; an empty list is returned as it is.
    /// </summary>
    public IReadOnlyList<CollectionConfig> CollectionPages => CollectionPagesConfig.Value ?? throw Missing("collection");

    public UpgradesConfig Upgrades => UpgradeConfig.Value ?? throw Missing("upgrades");

    public QualityConfig Quality => QualityConfig.Value ?? throw Missing("quality");

    /// <summary>
    /// Returns the exception instead of throwing it, so each getter can use it in a throw
    /// expression after the null check.
    /// </summary>
    private static InvalidOperationException Missing(string record) =>
        new($"CConfig holds no {record} configuration: it is read before MConfig has published it.");
}
