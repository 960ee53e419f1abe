using ChromaRoll.Engine.Objects;
using R3;

namespace ChromaRoll.InfoSystems;

/// <summary>The common part of every info: the subscriptions it owns, cleared when it is disabled.</summary>
public abstract class BaseInfoCore : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();

    private protected BaseInfoCore()
    {
    }

    public CompositeDisposable LifetimeDisposables => _lifetimeDisposables;
}
