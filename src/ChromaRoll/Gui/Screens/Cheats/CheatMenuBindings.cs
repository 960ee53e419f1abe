using ChromaRoll.Engine.Objects;
using R3;

namespace ChromaRoll.Gui.Screens.Cheats;

/// <summary>Owns the button subscriptions of a built panel and disposes them with it.</summary>
public sealed class CheatMenuBindings : Behaviour
{
    private readonly CompositeDisposable _buttonDisposables = new();

    public void Bind(IDisposable subscription) => _buttonDisposables.Add(subscription);

    protected override void OnDestroyed() => _buttonDisposables.Dispose();
}
