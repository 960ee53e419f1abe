using ChromaRoll.Common.Logging;
using ChromaRoll.Common.Reactive;
using ChromaRoll.Ecs;
using R3;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// An info listed in the <see cref="Infos"/> registry under <typeparamref name="T"/> while it is
/// enabled, once its <see cref="OnInfoEnable"/> has completed. Derive from <see cref="BaseInfo{T}"/>.
/// </summary>
public abstract class BaseInfoCore<T> : BaseInfoCore where T : BaseInfoCore<T>
{
    private Infos? _infos;
    private bool _listed;

    private protected BaseInfoCore()
    {
        if (this is not T)
        {
            throw new InvalidOperationException($"{GetType().Name} derives from BaseInfo<{typeof(T).Name}> but is not a {typeof(T).Name}.");
        }
    }

    /// <summary>Whether the info is in its class list now.</summary>
    public bool IsListed => _listed;

    /// <summary>The live list of <typeparamref name="T"/> in the registry.</summary>
    public static OrderedSet<T> GetAllInfos() => Infos.Instance?.GetInfosOfType<T>() ?? new OrderedSet<T>();

    /// <summary>Awaited on every enable before the info is listed; completes at once by default.</summary>
    protected virtual ValueTask OnInfoEnable() => ValueTask.CompletedTask;

    /// <summary>Once, when the info is created.</summary>
    protected virtual void OnCreate()
    {
    }

    protected override void OnCreated()
    {
        _infos = Infos.Instance;
        OnCreate();
    }

    protected override void OnEnabled()
    {
        // The wait belongs to this enable: disabling first cancels it, and the info stays unlisted.
        var cancellation = LifetimeDisposables.AddCancellation();
        _ = ListAsync(cancellation);
    }

    protected override void OnDisabled()
    {
        LifetimeDisposables.Clear();
        if (_listed)
        {
            _listed = false;
            _infos?.RemoveInfo((T)this);
        }
    }

    protected override void OnDestroyed() => LifetimeDisposables.Dispose();

    private async Task ListAsync(CancellationToken cancellation)
    {
        try
        {
            await OnInfoEnable().ConfigureAwait(false);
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

        if (cancellation.IsCancellationRequested || _infos == null || _listed)
        {
            return;
        }

        // Listed first: a listener that disables the info at once must find it listed.
        _listed = true;
        if (!_infos.AddInfo((T)this))
        {
            _listed = false;
        }
    }
}
