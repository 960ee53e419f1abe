using ChromaRoll.Engine.Objects;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// An info that is listed nowhere: it only owns subscriptions, cleared when it is disabled.
/// The engine's lifecycle handlers are sealed; use <see cref="OnCreate"/>.
/// </summary>
public abstract class BaseInfo : BaseInfoCore
{
    protected BaseInfo()
    {
    }

    /// <summary>Once, when the info is created.</summary>
    protected virtual void OnCreate()
    {
    }

    protected sealed override void OnCreated() => OnCreate();

    protected sealed override void OnStarted()
    {
    }

    protected sealed override void OnEnabled()
    {
    }

    protected sealed override void OnDisabled() => LifetimeDisposables.Clear();

    protected sealed override void OnDestroyed() => LifetimeDisposables.Dispose();

    [ClosedHook]
    protected sealed override void OnFrame()
    {
    }

    [ClosedHook]
    protected sealed override void OnFixedStep()
    {
    }
}
