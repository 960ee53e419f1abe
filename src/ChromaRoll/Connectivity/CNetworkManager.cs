using ChromaRoll.Application.Contracts;
using R3;

namespace ChromaRoll.Connectivity;

/// <summary>The network manager's contract in <c>Modules.All</c>.</summary>
public sealed class CNetworkManager : Contract<CNetworkManager>
{
    /// <summary>Checks now whether the internet can be reached.</summary>
    [Input]
    public ReactiveCommand<Unit> UpdateConnectionStatus { get; } = new();

    /// <summary>The status found by the latest finished check; <see cref="Connectivity.InternetStatus.None"/> before the first.</summary>
    [Output]
    public ReadOnlyReactiveProperty<InternetStatus> InternetStatus { get; set; } = new ReactiveProperty<InternetStatus>(Connectivity.InternetStatus.None);
}
