using ChromaRoll.Application.Contracts;
using ChromaRoll.Gameplay;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The game manager's contract in <c>App.Common</c>: level flow. Registered last of all managers.</summary>
public sealed class CGame : Contract<CGame>
{
    /// <summary>Set to 0 at each level load.</summary>
    [Output]
    public ReactiveProperty<int> CurrentReward { get; } = new();

    /// <summary>The index into the level list of the current level.</summary>
    [Output]
    public ReactiveProperty<int> LvlNum { get; } = new();

    [Input]
    public ReactiveCommand<Unit> StartGameplay { get; } = new();

    [Input]
    public ReactiveCommand<Unit> LoadNextLevel { get; } = new();

    /// <summary>Reloads the level; true computes the level index afresh.</summary>
    [Input]
    public ReactiveCommand<bool> RestartLevel { get; } = new();

    /// <summary>The level has ended: true for won, false for failed.</summary>
    [Input]
    public ReactiveCommand<bool> OnLevelCompleted { get; } = new();

    /// <summary>The stage of the running level.</summary>
    public GameStage CurrentStage { get; set; }
}
