using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Managers.Collection;
using R3;

namespace ChromaRoll.Managers.Config;

/// <summary>
/// Publishes the configuration records through <see cref="CConfig"/> in <see cref="App.Common"/>
/// as soon as it is enabled; waits for nothing. Disabling it withdraws the contract.
/// </summary>
public sealed class MConfig : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CConfig? _contract;

    public CoreConfig? CoreConfig { get; set; }

    public ColorConfig? ColorConfig { get; set; }

    public IReadOnlyList<CollectionConfig>? CollectionConfig { get; set; }

    public UpgradesConfig? UpgradeConfig { get; set; }

    public QualityConfig? QualityConfig { get; set; }

    /// <summary>Sets the five references from a loaded configuration.</summary>
    public void Assign(GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        CoreConfig = config.Core;
        ColorConfig = config.Color;
        CollectionConfig = config.CollectionPages;
        UpgradeConfig = config.Upgrades;
        QualityConfig = config.Quality;
    }

    protected override void OnEnabled()
    {
        // A contract that is registered must be able to serve, so an incomplete manager registers nothing.
        string? missing = CoreConfig == null ? "core" : ColorConfig == null ? "colour" : CollectionConfig == null ? "collection"
            : UpgradeConfig == null ? "upgrades" : QualityConfig == null ? "quality" : null;
        if (missing != null)
        {
            throw new InvalidOperationException($"MConfig on '{SceneObject.Name}' has no {missing} configuration; assign the loaded configuration before enabling it.");
        }

        _contract = this.Get<CConfig>(string.Empty);
        _contract.CoreConfig.Value = CoreConfig;
        _contract.ColorConfig.Value = ColorConfig;
        _contract.CollectionPagesConfig.Value = CollectionConfig;
        _contract.UpgradeConfig.Value = UpgradeConfig;
        _contract.QualityConfig.Value = QualityConfig;
        _lifetimeDisposables.Add(App.Common.Register(_contract));
    }

    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();
}
