using ChromaRoll.Application.Contracts;
using R3;

namespace ChromaRoll.Graphics;

/// <summary>The quality manager's contract in <c>Modules.All</c>; the manager publishes itself through it.</summary>
public sealed class CQM : Contract<CQM>
{
    [Output]
    public ReactiveProperty<IQualityManager?> QualityManager { get; } = new();
}
