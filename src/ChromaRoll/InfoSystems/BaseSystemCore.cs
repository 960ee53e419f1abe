using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using R3;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// The common part of every info system: initialisation on each enable (it awaits
/// <see cref="OnSystemEnable"/>), the registry subscriptions, the reports of infos of its classes,
/// and the provider calls chosen by the marker interfaces <see cref="ISystemWithUpdate"/>,
/// <see cref="ISystemWithFixedUpdate"/> and <see cref="ISystemWithLateUpdate"/>. The engine's
/// lifecycle handlers are sealed; derive from <see cref="BaseSystem"/> or a typed <c>BaseSystem&lt;…&gt;</c>.
/// </summary>
public abstract class BaseSystemCore : UpdatableBehaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly ReactiveProperty<bool> _initialized = new(false);
    private readonly List<Type> _infoTypes = new();
    private readonly List<PendingInfo> _pending = new();
    private bool _withUpdate;
    private bool _withFixedUpdate;
    private bool _withLateUpdate;
    private Infos? _infosContainer;
    private CancellationTokenSource? _enableCts;
    private CancellationToken _enableToken = new(true);

    private protected BaseSystemCore()
    {
    }

    /// <summary>The system's subscriptions; cleared when it is disabled.</summary>
    public CompositeDisposable LifetimeDisposables => _lifetimeDisposables;

    /// <summary>True once <see cref="OnSystemEnable"/> of the current enable has completed.</summary>
    protected ReadOnlyReactiveProperty<bool> Initialized => _initialized;

    /// <summary>Cancelled when the system is disabled; pass it to the waits of <see cref="OnSystemEnable"/>.</summary>
    protected CancellationToken EnableCancellation => _enableToken;

    private protected Infos? Registry => _infosContainer;

    /// <summary>Awaited on every enable; the system reports infos and gets provider calls only once it has completed.</summary>
    protected virtual ValueTask OnSystemEnable() => ValueTask.CompletedTask;

    /// <summary>Once, when the system is created.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>First step when the system is disabled.</summary>
    protected virtual void OnSystemDisable()
    {
    }

    /// <summary>Every frame, for a system with <see cref="ISystemWithUpdate"/>.</summary>
    protected virtual void OnUpdate(float dt)
    {
    }

    /// <summary>Every fixed step, for a system with <see cref="ISystemWithFixedUpdate"/>.</summary>
    protected virtual void OnFixedUpdate()
    {
    }

    /// <summary>In the late step, for a system with <see cref="ISystemWithLateUpdate"/>.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    protected sealed override void OnCreated()
    {
        _withUpdate = this is ISystemWithUpdate;
        _withFixedUpdate = this is ISystemWithFixedUpdate;
        _withLateUpdate = this is ISystemWithLateUpdate;
        if (_withUpdate)
        {
            SubscribeUpdate();
        }

        if (_withFixedUpdate)
        {
            SubscribeFixedUpdate();
        }

        if (_withLateUpdate)
        {
            SubscribeLateUpdate();
        }

        try
        {
            OnCreate();
        }
        finally
        {
            if (_infoTypes.Count > 0)
            {
                _infosContainer = Infos.Instance;
                if (_infosContainer != null)
                {
                    BindLists(_infosContainer);
                }
            }
        }
    }

    protected sealed override void OnStarted()
    {
    }

    protected sealed override void OnEnabled()
    {
        _initialized.Value = false;
        _enableCts = new CancellationTokenSource();
        _enableToken = _enableCts.Token;
        var cancellation = _enableToken;
        _ = InitializeAsync(cancellation);

        var registry = _infosContainer;
        if (registry == null || registry.IsDestroyed)
        {
            return;
        }

        for (int classIndex = 0; classIndex < _infoTypes.Count; classIndex++)
        {
            foreach (var info in registry.GetInfosOfType(_infoTypes[classIndex]))
            {
                RegisterListed(classIndex, info);
                if (cancellation.IsCancellationRequested)
                {
                    return;
                }
            }
        }

        _lifetimeDisposables.Add(registry.NewInfoAdded.Subscribe(this, static (data, system) => system.HandleAdded(data)));
        _lifetimeDisposables.Add(registry.InfoRemoved.Subscribe(this, static (data, system) => system.HandleRemoved(data)));
    }

    protected sealed override void OnDisabled()
    {
        try
        {
            OnSystemDisable();
        }
        finally
        {
            _lifetimeDisposables.Clear();
            _pending.Clear();
            if (_enableCts != null)
            {
                _enableCts.Cancel();
                _enableCts.Dispose();
                _enableCts = null;
            }
        }
    }

    [ClosedHook]
    protected sealed override void OnFrame()
    {
    }

    [ClosedHook]
    protected sealed override void OnFixedStep()
    {
    }

    // Provider calls reach a system only while it is enabled and initialised.
    protected sealed override void OnProviderUpdate(float dt)
    {
        if (IsActiveAndEnabled && _initialized.Value)
        {
            DispatchUpdate(dt);
        }
    }

    protected sealed override void OnProviderFixedUpdate()
    {
        if (IsActiveAndEnabled && _initialized.Value)
        {
            DispatchFixedUpdate();
        }
    }

    protected sealed override void OnProviderLateUpdate()
    {
        if (IsActiveAndEnabled && _initialized.Value)
        {
            OnLateUpdate();
        }
    }

    private protected sealed override void OnUpdatableDestroyed()
    {
        _lifetimeDisposables.Dispose();
        _initialized.Dispose();
    }

    /// <summary>Called by each typed base's constructor, from <c>T0</c> upwards.</summary>
    private protected void AddInfoClass(Type infoType) => _infoTypes.Add(infoType);

    private protected virtual void BindLists(Infos registry)
    {
    }

    private protected virtual void DispatchUpdate(float dt) => OnUpdate(dt);

    private protected virtual void DispatchFixedUpdate() => OnFixedUpdate();

    /// <summary>Calls <c>OnInfoRegistered</c> of the class at <paramref name="classIndex"/>.</summary>
    private protected virtual void DispatchRegistered(int classIndex, BaseInfoCore info)
    {
    }

    /// <summary>Calls <c>OnInfoRemoved</c> of the class at <paramref name="classIndex"/>.</summary>
    private protected virtual void DispatchRemoved(int classIndex, BaseInfoCore info)
    {
    }

    private async Task InitializeAsync(CancellationToken cancellation)
    {
        try
        {
            await OnSystemEnable().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
            return;
        }

        // A system disabled meanwhile stays uninitialised; its next enable starts over.
        if (cancellation.IsCancellationRequested)
        {
            return;
        }

        _initialized.Value = true;
        for (int i = 0; i < _pending.Count && !cancellation.IsCancellationRequested; i++)
        {
            var pending = _pending[i];
            if (pending is { Info: { } info, InfoType: { } infoType } && info.SceneObject.ActiveInHierarchy)
            {
                Report(pending.ClassIndex, infoType, info);
            }
        }

        if (!cancellation.IsCancellationRequested)
        {
            _pending.Clear();
        }
    }

    private void RegisterListed(int classIndex, BaseInfoCore info)
    {
        if (!info.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (_initialized.Value)
        {
            Report(classIndex, _infoTypes[classIndex], info);
        }
        else
        {
            _pending.Add(new PendingInfo(classIndex, _infoTypes[classIndex], info));
        }
    }

    private void HandleAdded(InfoData data)
    {
        if (!_infoTypes.Contains(data.InfoType))
        {
            return;
        }

        if (_initialized.Value)
        {
            if (data.Info.SceneObject.ActiveInHierarchy)
            {
                Report(-1, data.InfoType, data.Info);
            }
        }
        else
        {
            _pending.Add(new PendingInfo(-1, data.InfoType, data.Info));
        }
    }

    private void HandleRemoved(InfoData data)
    {
        if (!_infoTypes.Contains(data.InfoType))
        {
            return;
        }

        // An unlisted info is no longer waiting to be reported.
        for (int i = 0; i < _pending.Count; i++)
        {
            if (ReferenceEquals(_pending[i].Info, data.Info))
            {
                _pending[i] = default;
            }
        }

        if (!_initialized.Value)
        {
            return;
        }

        for (int classIndex = 0; classIndex < _infoTypes.Count; classIndex++)
        {
            if (_infoTypes[classIndex] == data.InfoType)
            {
                Guard(classIndex, data.Info, removed: true);
            }
        }
    }

    // Reports to the one class it was found under, or (classIndex -1) to every class equal to its listing class.
    private void Report(int classIndex, Type infoType, BaseInfoCore info)
    {
        if (classIndex >= 0)
        {
            Guard(classIndex, info, removed: false);
            return;
        }

        for (int i = 0; i < _infoTypes.Count; i++)
        {
            if (_infoTypes[i] == infoType)
            {
                Guard(i, info, removed: false);
            }
        }
    }

    private void Guard(int classIndex, BaseInfoCore info, bool removed)
    {
        try
        {
            if (removed)
            {
                DispatchRemoved(classIndex, info);
            }
            else
            {
                DispatchRegistered(classIndex, info);
            }
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }

    private readonly record struct PendingInfo(int ClassIndex, Type? InfoType, BaseInfoCore? Info);
}
