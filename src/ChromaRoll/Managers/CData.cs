using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Reactive;
using ChromaRoll.Managers.Data;
using R3;

namespace ChromaRoll.Managers;

/// <summary>
/// The data manager's contract in <c>App.Common</c>: the player's stored values. The two
/// collections are replaced when the data is loaded, so take them after the contract is published.
/// </summary>
public sealed class CData : Contract<CData>
{
    /// <summary>The player's soft currency.</summary>
    [Output]
    public ReactiveProperty<int> Money { get; } = new();

    /// <summary>How many levels the player has won.</summary>
    [Output]
    public ReactiveProperty<int> CurrentLevelNumber { get; } = new();

    /// <summary>The id of the selected skin; 0 is the first skin.</summary>
    [Output]
    public ReactiveProperty<int> SelectedSkinId { get; } = new();

    /// <summary>One record per skin of the collection, in collection order; only the data manager unlocks them.</summary>
    [Output]
    public ReactiveCollection<SkinItemData> SkinItemsData { get; set; } = new();

    /// <summary>The stored vibration switch as loaded at start.</summary>
    [Output]
    public ReactiveProperty<bool> VibrationEnabled { get; } = new();

    [Output]
    public ReactiveProperty<bool> SoundEnabled { get; } = new();

    /// <summary>The bought level of each upgrade, one element per configured upgrade, in that order.</summary>
    [Output]
    public ReactiveCollection<int> UpgradeLevels { get; set; } = new();

    /// <summary>Executed after an element of <see cref="UpgradeLevels"/> has changed; it saves them.</summary>
    [Input]
    public ReactiveCommand<Unit> OnUpgrade { get; } = new();

    /// <summary>Wipes the whole preferences store; the callers quit right after.</summary>
    [Input]
    public ReactiveCommand<Unit> ResetData { get; } = new();
}
