using ChromaRoll.Application.Contracts;
using ChromaRoll.Gameplay.Configuration;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The configuration manager's contract in <c>App.Common</c>: the configuration records, each with a read-only view of its current value.</summary>
public sealed class CConfig : Contract<CConfig>
{
    [Output]
    public ReactiveProperty<CoreConfig?> CoreConfig { get; } = new();

    [Output]
    public ReactiveProperty<UpgradesConfig?> UpgradeConfig { get; } = new();

    public CoreConfig? Core => CoreConfig.Value;

    public UpgradesConfig? Upgrades => UpgradeConfig.Value;
}
