using ChromaRoll.Application.Contracts;
using R3;

namespace ChromaRoll.Connectivity;

/// <summary>The offline bonus's contract in <c>Modules.All</c>.</summary>
public sealed class COfflineBonusX : Contract<COfflineBonusX>
{
    /// <summary>
    /// Computes the bonus earned since the last play: (last play time as a value of
    /// <see cref="OfflineBonusX.GetCurrentTime"/>, bonus per second, callback receiving the bonus).
    /// </summary>
    [Output]
    public ReactiveCommand<(float LastPlayTime, float Rate, Action<float> Callback)> GenerateBonus { get; } = new();

    /// <summary>The same as <see cref="GenerateBonus"/> in double precision.</summary>
    [Output]
    public ReactiveCommand<(float LastPlayTime, double Rate, Action<double> Callback)> GenerateBonusDouble { get; } = new();
}
