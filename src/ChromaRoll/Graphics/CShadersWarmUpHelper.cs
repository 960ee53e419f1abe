using ChromaRoll.Application.Contracts;
using R3;

namespace ChromaRoll.Graphics;

/// <summary>The shader warm-up helper's contract in <c>Modules.All</c>.</summary>
public sealed class CShadersWarmUpHelper : Contract<CShadersWarmUpHelper>
{
    [Input]
    public ReactiveCommand<Unit> WarmUp { get; } = new();
}
