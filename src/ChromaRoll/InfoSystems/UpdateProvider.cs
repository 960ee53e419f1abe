/*
 * Drives per-frame, fixed-step and late-step callbacks for code that subscribes delegates, rather
 * than having each subscriber handle engine steps itself. Callers reach the provider through the
 * static accessor, which adopts an active one or creates it, then keeps its object across scene
 * loads. Each engine step walks its own callback list, and only the adopted provider raises
 * anything. Callers that merely unsubscribe should check IsAlive first, because asking for the
 * instance can create a provider.
 */
using ChromaRoll.Common.Logging;
using ChromaRoll.Ecs;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// The one place that calls subscribed behaviours every frame, every fixed step and in the late
/// step, in subscription order. Created on first use on a persistent object "UpdateProvider".
/// </summary>
public sealed class UpdateProvider : Behaviour
{
    /// <summary>
    /// Not cleared on quit or destruction, so a non-null value alone proves nothing; IsAlive
    /// decides whether it can be used.
    /// </summary>
    private static UpdateProvider? s_curMgr;

    private readonly CallbackList<Action<float>> _onUpdate = new();
    private readonly CallbackList<Action> _onFixedUpdate = new();
    private readonly CallbackList<Action> _onLateUpdate = new();
    /// <summary>
    /// Set only when Instance adopts this provider; cleared on quit or destruction.
    /// </summary>
    private bool _alive;

    /// <summary>The provider of the running engine, found or created.</summary>
    public static UpdateProvider Instance
    {
        get
        {
            if (IsAlive)
            {
                return s_curMgr!;
            }

            var runtime = EngineRuntime.Current;
            var provider = SceneSearch.FindActive<UpdateProvider>(runtime);
            // A provider already in the scene is reported as an error but still adopted, so
            // callers get a working instance either way.
            if (provider != null)
            {
                TarveloLog.LogError("Dont create UpdateProvider manually");
            }
            else
            {
                provider = new SceneObject(runtime, "UpdateProvider").AddComponent<UpdateProvider>();
            }

            SceneObject.DontDestroyOnLoad(provider.SceneObject);
            provider._alive = true;
            // From here on this provider passes the reference checks in the step methods, and any
            // previously adopted one stops raising callbacks.
            s_curMgr = provider;
            return provider;
        }
    }

    /// <summary>A provider of the running engine exists and is neither destroyed nor past quit.</summary>
    public static new bool IsAlive =>
        s_curMgr is { _alive: true } provider
        && ((Component)provider).IsAlive
        && EngineRuntime.IsRunning
        && ReferenceEquals(provider.SceneObject.Runtime, EngineRuntime.Current);

    /// <summary>
    /// Subscribing an equal delegate again has no effect, since the list refuses duplicates and the
    /// result is dropped.
    /// </summary>
    public void SubscribeUpdate(Action<float> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        _onUpdate.Add(update);
    }

    public void SubscribeFixedUpdate(Action fixedUpdate)
    {
        ArgumentNullException.ThrowIfNull(fixedUpdate);
        _onFixedUpdate.Add(fixedUpdate);
    }

    public void SubscribeLateUpdate(Action lateUpdate)
    {
        ArgumentNullException.ThrowIfNull(lateUpdate);
        _onLateUpdate.Add(lateUpdate);
    }

    /// <summary>
    /// Removing a delegate that isn't subscribed does nothing; matching is by delegate equality.
    /// </summary>
    public void UnSubscribeUpdate(Action<float> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        _onUpdate.Remove(update);
    }

    public void UnSubscribeFixedUpdate(Action fixedUpdate)
    {
        ArgumentNullException.ThrowIfNull(fixedUpdate);
        _onFixedUpdate.Remove(fixedUpdate);
    }

    public void UnSubscribeLateUpdate(Action lateUpdate)
    {
        ArgumentNullException.ThrowIfNull(lateUpdate);
        _onLateUpdate.Remove(lateUpdate);
    }

    protected override void OnFrame()
    {
        // A provider placed by hand beside the adopted one stays silent.
        if (!ReferenceEquals(s_curMgr, this))
        {
            return;
        }

        float dt = SceneObject.Runtime.Clock.FrameDeltaTime;
        var list = _onUpdate;
        list.BeginPass();
        try
        {
            // Fixing the count keeps callbacks added during the pass out of it. With A, B, C
            // subscribed, if A removes B and adds D, the list becomes A, null, C, D: the loop
            // stops after C, and EndPass leaves A, C, D.
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var callback = list[i];
                if (callback == null)
                {
                    continue;
                }

                try
                {
                    callback(dt);
                }
                catch (Exception e)
                {
                    // A throwing callback is logged and stays subscribed, and the remaining ones
                    // still run.
                    TarveloLog.LogException(e);
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    protected override void OnFixedStep()
    {
        if (ReferenceEquals(s_curMgr, this))
        {
            Raise(_onFixedUpdate);
        }
    }

    protected override void OnLateStep()
    {
        if (ReferenceEquals(s_curMgr, this))
        {
            Raise(_onLateUpdate);
        }
    }

    protected override void OnApplicationQuit() => _alive = false;

    protected override void OnDestroyed() => _alive = false;

    /// <summary>
    /// Follows the same pass rules as OnFrame, for callbacks without a duration.
    /// </summary>
    private static void Raise(CallbackList<Action> list)
    {
        list.BeginPass();
        try
        {
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var callback = list[i];
                if (callback == null)
                {
                    continue;
                }

                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    TarveloLog.LogException(e);
                }
            }
        }
        finally
        {
            // Must balance BeginPass; otherwise the pass counter stays above zero and removed
            // entries are never compacted.
            list.EndPass();
        }
    }
}
