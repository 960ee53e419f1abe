using ChromaRoll.Application.Contracts;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Configuration;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The level flow: the running level and its stage, and the commands that start, end and replace levels.</summary>
public sealed class CGame : Contract<CGame>
{
    /// <summary>The level instance now in the scene; empty before the first load.</summary>
    [Output]
    public ReactiveProperty<CLevel?> CurrentLevel { get; } = new();

    /// <summary>Set to 0 at each level load.</summary>
    [Output]
    public ReactiveProperty<int> CurrentReward { get; } = new();

    /// <summary>The colour scheme of the current level, chosen by the level count; the colour-scheme system applies it.</summary>
    [Output]
    public ReactiveProperty<Scheme?> CurrentColorScheme { get; } = new();

    /// <summary>The index of the current level in the level list.</summary>
    [Output]
    public ReactiveProperty<int> LvlNum { get; } = new();

    [Input]
    public ReactiveCommand StartGameplay { get; } = new();

    [Input]
    public ReactiveCommand LoadNextLevel { get; } = new();

    /// <summary>Reload the level; true computes the level index afresh.</summary>
    [Input]
    public ReactiveCommand<bool> RestartLevel { get; } = new();

    /// <summary>The level has ended: true for won, false for failed.</summary>
    [Input]
    public ReactiveCommand<bool> OnLevelCompleted { get; } = new();

    /// <summary>
    /// Why the level was lost: set when its fail is decided, before the fail delay and the fail
    /// screen; <see cref="Gameplay.FailReason.None"/> from each level load on and when it is won.
    /// </summary>
    [Output]
    public ReactiveProperty<FailReason> FailReason { get; } = new();

    /// <summary>The stage of the running level: set to <see cref="GameStage.Scale"/> at each load and advanced by the stage triggers.</summary>
    public GameStage CurrentStage { get; set; }
}
