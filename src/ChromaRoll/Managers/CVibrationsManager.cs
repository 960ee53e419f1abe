using ChromaRoll.Application.Contracts;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The vibrations manager's contract in <c>Modules.All</c>.</summary>
public sealed class CVibrationsManager : Contract<CVibrationsManager>
{
    /// <summary>Plays the configured vibration with this id.</summary>
    [Input]
    public ReactiveCommand<int> PlayVibration { get; } = new();

    /// <summary>Plays the device's default vibration.</summary>
    [Input]
    public ReactiveCommand<Unit> PlayVibrate { get; } = new();

    /// <summary>The player's vibration switch.</summary>
    [Input]
    public ReactiveProperty<bool> VibrationsEnabled { get; } = new();

    /// <summary>A second gate for <see cref="PlayVibration"/>.</summary>
    [Input]
    public ReactiveProperty<bool> CanVibrate { get; } = new(true);
}
