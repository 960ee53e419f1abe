using ChromaRoll.Application.Contracts;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The skins collection manager's contract in <c>App.Common</c>.</summary>
public sealed class CCollection : Contract<CCollection>
{
    /// <summary>Buys a random locked skin on the page with this number.</summary>
    [Input]
    public ReactiveCommand<int> BuyRandomSkinItem { get; } = new();

    /// <summary>Opens the collection screen on the first page the player can afford.</summary>
    [Input]
    public ReactiveCommand<Unit> OpenIfAvailable { get; } = new();
}
