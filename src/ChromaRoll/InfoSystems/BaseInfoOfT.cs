using ChromaRoll.Engine.Objects;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// The base of concrete infos. The engine's lifecycle handlers are sealed here; infos use
/// <c>OnCreate</c> and <c>OnInfoEnable</c>.
/// </summary>
/// <typeparam name="T">The class the info is listed under (the info class itself, or a base of it that derives from this).</typeparam>
public abstract class BaseInfo<T> : BaseInfoCore<T> where T : BaseInfoCore<T>
{
    protected BaseInfo()
    {
    }

    protected sealed override void OnCreated() => base.OnCreated();

    protected sealed override void OnStarted()
    {
    }

    protected sealed override void OnEnabled() => base.OnEnabled();

    protected sealed override void OnDisabled() => base.OnDisabled();

    protected sealed override void OnDestroyed() => base.OnDestroyed();

    [ClosedHook]
    protected sealed override void OnFrame()
    {
    }

    [ClosedHook]
    protected sealed override void OnFixedStep()
    {
    }
}
