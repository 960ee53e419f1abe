using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Reactive;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The data manager's contract in <c>App.Common</c>: the player's stored values.</summary>
public sealed class CData : Contract<CData>
{
    /// <summary>The player's soft currency.</summary>
    [Output]
    public ReactiveProperty<int> Money { get; } = new();

    /// <summary>How many levels the player has won.</summary>
    [Output]
    public ReactiveProperty<int> CurrentLevelNumber { get; } = new();

    [Output]
    public ReactiveProperty<int> SelectedSkinId { get; } = new();

    [Output]
    public ReactiveProperty<bool> VibrationEnabled { get; } = new();

    [Output]
    public ReactiveProperty<bool> SoundEnabled { get; } = new();

    /// <summary>The bought level of each upgrade; replaced when the data is loaded, so take it after the contract is published.</summary>
    [Output]
    public ReactiveCollection<int> UpgradeLevels { get; set; } = new();

    /// <summary>Executed after an element of <see cref="UpgradeLevels"/> has changed; it saves them.</summary>
    [Input]
    public ReactiveCommand<Unit> OnUpgrade { get; } = new();

    /// <summary>Wipes the preferences store.</summary>
    [Input]
    public ReactiveCommand<Unit> ResetData { get; } = new();
}
