using ChromaRoll.Engine.Objects;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// A behaviour called by the <see cref="UpdateProvider"/> instead of its own per-frame handling.
/// Subscriptions end when the behaviour is destroyed.
/// </summary>
public abstract class UpdatableBehaviour : Behaviour
{
    private readonly Action<float> _update;
    private readonly Action _fixedUpdate;
    private readonly Action _lateUpdate;

    protected UpdatableBehaviour()
    {
        // One delegate per callback, so unsubscribing finds the subscribed one.
        _update = OnProviderUpdate;
        _fixedUpdate = OnProviderFixedUpdate;
        _lateUpdate = OnProviderLateUpdate;
    }

    /// <summary>Every frame while subscribed; <paramref name="dt"/> is the frame's duration in seconds.</summary>
    protected abstract void OnProviderUpdate(float dt);

    /// <summary>Every fixed physics step while subscribed.</summary>
    protected abstract void OnProviderFixedUpdate();

    /// <summary>In the late step of every frame while subscribed.</summary>
    protected abstract void OnProviderLateUpdate();

    protected void SubscribeUpdate() => UpdateProvider.Instance.SubscribeUpdate(_update);

    protected void SubscribeFixedUpdate() => UpdateProvider.Instance.SubscribeFixedUpdate(_fixedUpdate);

    protected void SubscribeLateUpdate() => UpdateProvider.Instance.SubscribeLateUpdate(_lateUpdate);

    protected void UnsubscribeUpdate()
    {
        if (UpdateProvider.IsAlive)
        {
            UpdateProvider.Instance.UnSubscribeUpdate(_update);
        }
    }

    protected void UnsubscribeFixedUpdate()
    {
        if (UpdateProvider.IsAlive)
        {
            UpdateProvider.Instance.UnSubscribeFixedUpdate(_fixedUpdate);
        }
    }

    protected void UnsubscribeLateUpdate()
    {
        if (UpdateProvider.IsAlive)
        {
            UpdateProvider.Instance.UnSubscribeLateUpdate(_lateUpdate);
        }
    }

    protected sealed override void OnDestroyed()
    {
        UnsubscribeUpdate();
        UnsubscribeFixedUpdate();
        UnsubscribeLateUpdate();
        OnUpdatableDestroyed();
    }

    /// <summary>For framework subclasses: releases what they own when the behaviour is destroyed.</summary>
    private protected virtual void OnUpdatableDestroyed()
    {
    }
}
