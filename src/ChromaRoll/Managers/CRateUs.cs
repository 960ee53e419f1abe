using ChromaRoll.Application.Contracts;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The rate-us manager's contract in <c>App.Common</c>.</summary>
public sealed class CRateUs : Contract<CRateUs>
{
    /// <summary>Shows the rate-us dialog now.</summary>
    [Input]
    public ReactiveCommand<Unit> RateUs { get; } = new();

    /// <summary>Shows the rate-us dialog if the prompt's rule says so.</summary>
    [Input]
    public ReactiveCommand<Unit> RateUsCheck { get; } = new();
}
