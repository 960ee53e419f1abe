using ChromaRoll.Application.Contracts;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The sound manager's contract in <c>App.Common</c>.</summary>
public sealed class CSound : Contract<CSound>
{
    /// <summary>Stops the looped source.</summary>
    [Input]
    public ReactiveCommand<Unit> StopLoopedSound { get; } = new();
}
