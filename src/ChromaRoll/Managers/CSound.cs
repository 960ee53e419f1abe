using ChromaRoll.Application.Contracts;
using ChromaRoll.Managers.Sound;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The sound manager's contract in <c>App.Common</c>.</summary>
public sealed class CSound : Contract<CSound>
{
    /// <summary>Plays that kind once.</summary>
    [Input]
    public ReactiveCommand<SoundType> PlaySound { get; } = new();

    /// <summary>Plays that kind in a loop on the looped source; asking for the kind it holds restarts it.</summary>
    [Input]
    public ReactiveCommand<SoundType> PlayLoopedSound { get; } = new();

    /// <summary>Stops the looped source.</summary>
    [Input]
    public ReactiveCommand<Unit> StopLoopedSound { get; } = new();
}
